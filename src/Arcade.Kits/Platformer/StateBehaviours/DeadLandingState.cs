using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The dead hero on the ground: brakes its horizontal speed.</summary>
public sealed class DeadLandingState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer) => Hero.GroundedHorizontalMovement(false, 1f);
}
