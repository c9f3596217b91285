namespace Arcade.Engine;

/// <summary>Writes log lines to the console: information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lowest level written.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <inheritdoc/>
    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(line.Text);
        else Console.Error.WriteLine((line.Level == LogLevel.Warning ? "warning: " : "error: ") + line.Text);
    }
}
