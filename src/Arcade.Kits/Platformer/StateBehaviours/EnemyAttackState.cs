using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>An enemy's attack: it stops when the attack ends.</summary>
public sealed class EnemyAttackState : EnemyStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnLeaving(AnimationController controller, StateInfo state, int layer) => Enemy.SetHorizontalSpeed(0f);
}
