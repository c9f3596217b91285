using Arcade.Engine;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Network;

/// <summary>Shakes the camera each time its object becomes active: a pooled explosion shakes again when it is woken
/// for the next hit.</summary>
public class ShakeOnWake : Component
{
    /// <summary>Largest camera offset, world units.</summary>
    public float strength = 0.3f;

    /// <summary>Seconds the shake takes to die away.</summary>
    public float seconds = 0.4f;

    /// <inheritdoc/>
    protected override void OnEnabled() => ScreenShake.Kick(strength, seconds);
}
