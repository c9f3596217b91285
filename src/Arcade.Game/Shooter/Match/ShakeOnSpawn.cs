using Arcade.Engine;

namespace Arcade.Game.Shooter.Match;

/// <summary>Sits on an effect template (a ship or boss explosion): shakes the match camera when the effect appears.</summary>
public class ShakeOnSpawn : Component
{
    /// <summary>Largest camera offset, world units.</summary>
    public float strength = 0.3f;

    /// <summary>Seconds the shake takes to die away.</summary>
    public float seconds = 0.4f;

    /// <inheritdoc/>
    protected override void OnStart() => ScreenShake.Kick(strength, seconds);
}
