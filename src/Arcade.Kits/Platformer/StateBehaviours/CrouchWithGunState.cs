using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>Crouching with the gun raised: fires, and lowers the gun when the hero drops through a platform.</summary>
public sealed class CrouchWithGunState : HeroStateBehaviour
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
        hero.CheckAndFireGun();
        hero.CheckForGrounded();
        if (hero.CheckForFallInput() && hero.MakePlatformFallthrough()) hero.ForceNotHoldingGun();
        hero.GroundedVerticalMovement();
        hero.GroundedHorizontalMovement(false, 1f);
    }
}
