namespace Arcade.Engine;

/// <summary>The world's clocks. Game time advances by real time × time scale; physics steps follow it in fixed steps.</summary>
public sealed class TimeState
{
    internal double _gameTime, _unscaledTime, _fixedTime;
    internal float _delta, _unscaledDelta;
    internal bool _inPhysicsStep;
    private float _scale = 1f;
    private float _stepLength = 0.02f;

    /// <summary>Game time in seconds (inside a physics step: the time of that step).</summary>
    public double GameTime => _inPhysicsStep ? _fixedTime : _gameTime;

    /// <summary>Real seconds since the world started, untouched by the time scale.</summary>
    public double UnscaledTime => _unscaledTime;

    /// <summary>Time of the last physics step.</summary>
    public double PhysicsTime => _fixedTime;

    /// <summary>Scaled frame time (inside a physics step: the step length).</summary>
    public float Delta => _inPhysicsStep ? _stepLength : _delta;

    /// <summary>Real frame time.</summary>
    public float UnscaledDelta => _unscaledDelta;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while physics steps run.</summary>
    public bool InPhysicsStep => _inPhysicsStep;

    /// <summary>The global time scale: 0 stops physics steps and game-time waits while frame updates go on.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The physics step length in seconds (default 0.02).</summary>
    public float StepLength
    {
        get => _stepLength;
        set => _stepLength = value > 0f ? value : _stepLength;
    }

    /// <summary>Longest real frame time taken into account, so a stall does not cause a burst of catch-up steps.</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;

    internal double Now => GameTime;
}
