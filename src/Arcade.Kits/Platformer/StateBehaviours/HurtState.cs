using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero just hurt: knocked back along its hurt direction, flickering, falling under gravity.</summary>
public sealed class HurtState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEntering(AnimationController controller, StateInfo state, int layer)
    {
        Hero.SetMoveVector(Hero.GetHurtDirection() * Hero.HurtJumpSpeed);
        Hero.StartFlickering();
    }

    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        if (Hero.IsFalling()) Hero.CheckForGrounded();
        Hero.AirborneVerticalMovement();
    }
}
