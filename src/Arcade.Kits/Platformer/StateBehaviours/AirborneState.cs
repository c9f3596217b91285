using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero in the air: jump control, air steering, gravity, landing, gun and melee attack.</summary>
public class AirborneState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        var hero = Hero;
        hero.UpdateFacing();
        hero.UpdateJump();
        hero.AirborneHorizontalMovement();
        hero.AirborneVerticalMovement();
        hero.CheckForGrounded();
        hero.CheckForHoldingGun();
        if (hero.CheckForMeleeAttackInput()) hero.MeleeAttack();
        hero.CheckAndFireGun();
        hero.CheckForCrouching();
    }
}
