namespace Arcade.Engine;

/// <summary>The running world's time: game time, frame times, the physics step and the global time scale.</summary>
public static class Clock
{
    private static TimeState T => World.RequireCurrent().TimeState;

    /// <summary>Game time in seconds.</summary>
    public static float Time => (float)T.GameTime;

    /// <summary>Real time in seconds since the world started.</summary>
    public static float UnscaledTime => (float)T.UnscaledTime;

    /// <summary>Scaled frame time (inside a physics step: the step length).</summary>
    public static float Delta => T.Delta;

    /// <summary>Real frame time.</summary>
    public static float UnscaledDelta => T.UnscaledDelta;

    /// <summary>The physics step length.</summary>
    public static float StepLength
    {
        get => T.StepLength;
        set => T.StepLength = value;
    }

    /// <summary>The global time scale.</summary>
    public static float Scale
    {
        get => T.Scale;
        set => T.Scale = value;
    }

    /// <summary>Frames run so far.</summary>
    public static int FrameCount => T.FrameCount;
}
