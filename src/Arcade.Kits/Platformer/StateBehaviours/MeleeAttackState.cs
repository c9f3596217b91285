using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero's melee attack on the ground: arms the weapon and dashes forward, braking each update; losing the
/// ground switches straight to "AirborneMeleeAttack" at the same point of the clip.</summary>
public sealed class MeleeAttackState : HeroStateBehaviour
{
    /// <summary>The state taken over when the ground goes away.</summary>
    public const string AirborneStateName = "AirborneMeleeAttack";

    private static readonly int AirborneStateHash = AnimationHash.Of(AirborneStateName);

    /// <inheritdoc/>
    protected override void OnAfterEntry(AnimationController controller, StateInfo state, int layer)
    {
        var hero = Hero;
        hero.ForceNotHoldingGun();
        hero.EnableMeleeAttack();
        hero.SetHorizontalMovement(hero.MeleeAttackDashSpeed * hero.GetFacing());
    }

    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        if (!Hero.CheckForGrounded()) controller.Play(AirborneStateHash, layer, state.normalizedTime);
        Hero.GroundedHorizontalMovement(false, 1f);
    }

    /// <inheritdoc/>
    protected override void OnLeaving(AnimationController controller, StateInfo state, int layer) => Hero.DisableMeleeAttack();
}
