namespace Arcade.Engine;

/// <summary>Wait for a number of seconds of real time, untouched by the time scale (menus, adverts).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    /// <summary>The length of the wait in seconds of real time.</summary>
    public float Seconds { get; set; } = seconds;
}
