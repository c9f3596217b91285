namespace Arcade.Engine;

/// <summary>Wait for a number of seconds of game time (the global time scale governs it; 0 holds it).
/// A wait object can be built once and yielded many times.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>The length of the wait in seconds of game time.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait for a number of seconds of real time, untouched by the time scale (menus, adverts).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    /// <summary>The length of the wait in seconds of real time.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait for the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>Wait for the end of the current frame (after rendering).</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Wait for the next frame (yielding null does the same).</summary>
public sealed class WaitNextFrame
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitNextFrame Instance = new();
}

/// <summary>Wait until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    /// <inheritdoc/>
    public bool IsDone => condition();
}
