using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero's melee attack in the air ("AirborneMeleeAttack"): arms the weapon, dashes only when the hero
/// is set to, and keeps the air movement going.</summary>
public sealed class AirborneMeleeAttackState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEntering(AnimationController controller, StateInfo state, int layer) => Hero.ForceNotHoldingGun();

    /// <inheritdoc/>
    protected override void OnAfterEntry(AnimationController controller, StateInfo state, int layer)
    {
        var hero = Hero;
        hero.EnableMeleeAttack();
        if (hero.DashWhileAirborne) hero.SetHorizontalMovement(hero.MeleeAttackDashSpeed * hero.GetFacing());
    }

    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        var hero = Hero;
        hero.UpdateJump();
        hero.AirborneHorizontalMovement();
        hero.AirborneVerticalMovement();
        hero.CheckForGrounded();
    }

    /// <inheritdoc/>
    protected override void OnLeaving(AnimationController controller, StateInfo state, int layer) => Hero.DisableMeleeAttack();
}
