namespace Arcade.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for a developer chasing a fault (a library's chatter): kept in the log file only when asked.</summary>
    Debug = -1,
    /// <summary>Progress and diagnostics.</summary>
    Info,
    /// <summary>Something unexpected that the game survives.</summary>
    Warning,
    /// <summary>A failure.</summary>
    Error,
}
