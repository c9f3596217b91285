using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>In the air with the gun raised; leaving for a state without the "WithGun" tag lowers the gun.</summary>
public sealed class AirborneWithGunState : AirborneState
{
    /// <inheritdoc/>
    protected override void OnBeforeExit(AnimationController controller, StateInfo state, int layer)
        => WithGunTag.LowerGunUnlessNextKeepsIt(Hero, controller, layer);
}
