using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero pushing a crate: lowers the gun, starts the push and moves the crate along with itself. A jump
/// press is read but starts no jump from here.</summary>
public sealed class PushingState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnAfterEntry(AnimationController controller, StateInfo state, int layer)
    {
        Hero.ForceNotHoldingGun();
        Hero.StartPushing();
    }

    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        var hero = Hero;
        hero.UpdateFacing();
        hero.GroundedHorizontalMovement(true, hero.PushingSpeedProportion);
        hero.GroundedVerticalMovement();
        hero.CheckForGrounded();
        hero.CheckForPushing();
        hero.MovePushable();
        hero.CheckForJumpInput();
    }
}
