namespace Arcade.Engine;

/// <summary>Writes log lines to the console: information (and debug lines, when <see cref="MinimumLevel"/> lets them
/// through) to <see cref="Info"/> (standard output unless set; null leaves it out), warnings and errors to
/// <see cref="Problems"/> (standard error unless set).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lowest level written.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>Where information lines go; null drops them.</summary>
    public TextWriter? Info { get; init; } = Console.Out;

    /// <summary>Where warnings and errors go.</summary>
    public TextWriter Problems { get; init; } = Console.Error;

    /// <inheritdoc/>
    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        if (line.Level <= LogLevel.Info) Info?.WriteLine(line.Text);
        else Problems.WriteLine((line.Level == LogLevel.Warning ? "warning: " : "error: ") + line.Text);
    }
}
