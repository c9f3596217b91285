namespace Arcade.Engine;

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Physics step length in seconds.</summary>
    public float StepLength { get; init; } = 0.02f;

    /// <summary>Also write log lines to the console.</summary>
    public bool LogToConsole { get; init; }
}
