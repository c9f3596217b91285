using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero on the ground: walks, falls onto the ground, crouches, pushes, raises and fires the gun, and
/// starts a jump (before a melee attack, when both are pressed).</summary>
public class LocomotionState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEntering(AnimationController controller, StateInfo state, int layer) => Hero.TeleportToColliderBottom();

    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        var hero = Hero;
        hero.UpdateFacing();
        hero.GroundedHorizontalMovement(true, 1f);
        hero.GroundedVerticalMovement();
        hero.CheckForCrouching();
        hero.CheckForGrounded();
        hero.CheckForPushing();
        hero.CheckForHoldingGun();
        hero.CheckAndFireGun();
        if (hero.CheckForJumpInput()) hero.SetVerticalMovement(hero.JumpSpeed);
        else if (hero.CheckForMeleeAttackInput()) hero.MeleeAttack();
    }
}
