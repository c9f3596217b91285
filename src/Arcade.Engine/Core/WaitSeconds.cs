namespace Arcade.Engine;

/// <summary>Wait for a number of seconds of game time (the global time scale governs it; 0 holds it).
/// A wait object can be built once and yielded many times.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>The length of the wait in seconds of game time.</summary>
    public float Seconds { get; set; } = seconds;
}
