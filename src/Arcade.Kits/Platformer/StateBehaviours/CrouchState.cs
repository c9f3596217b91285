/*
 * Entry moves the hero to its collider's bottom once; each update then runs the facing, crouch,
 * gun and ground checks before the movement calls.
 */
using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero crouching: brakes to a stop and can drop through one-way platforms.</summary>
public sealed class CrouchState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEntering(AnimationController controller, StateInfo state, int layer) => Hero.TeleportToColliderBottom();

    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        var hero = Hero;
        hero.UpdateFacing();
        hero.CheckForCrouching();
        hero.CheckForHoldingGun();
        hero.CheckForGrounded();
        if (hero.CheckForFallInput()) hero.MakePlatformFallthrough();
        hero.GroundedVerticalMovement();
        // False leaves movement input out, so the hero only brakes here, whereas LocomotionState
        // passes true to walk.
        hero.GroundedHorizontalMovement(false, 1f);
    }
}
