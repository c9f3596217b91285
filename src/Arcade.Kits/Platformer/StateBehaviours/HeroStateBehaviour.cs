using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>Base of the hero's state behaviours: hooks run only once linked to a hero (<see cref="Hero"/>).</summary>
public abstract class HeroStateBehaviour : LinkedStateBehaviour<IHeroStateOperations>
{
    /// <summary>The linked hero.</summary>
    protected IHeroStateOperations Hero => Owner!;
}
