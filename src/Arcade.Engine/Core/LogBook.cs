namespace Arcade.Engine;

/// <summary>The world's log: every line goes to the in-memory sink and to any added sinks.</summary>
public sealed class LogBook
{
    private readonly List<ILogSink> _sinks = new();

    /// <summary>The lines kept in memory (tests read them).</summary>
    public MemoryLogSink Memory { get; } = new();

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>Writes one line.</summary>
    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Memory.Write(line);
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(line);
    }
}
