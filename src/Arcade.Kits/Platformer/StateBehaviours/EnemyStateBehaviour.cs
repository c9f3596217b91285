using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>Base of the enemies' state behaviours: hooks run only once linked to an enemy (<see cref="Enemy"/>).</summary>
public abstract class EnemyStateBehaviour : LinkedStateBehaviour<IEnemyStateOperations>
{
    /// <summary>The linked enemy.</summary>
    protected IEnemyStateOperations Enemy => Owner!;
}
