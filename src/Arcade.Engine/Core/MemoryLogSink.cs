namespace Arcade.Engine;

/// <summary>Keeps log lines in memory for tests (the oldest are dropped past <see cref="Capacity"/>).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    /// <summary>Most lines kept.</summary>
    public int Capacity { get; init; } = 100_000;

    /// <summary>The lines so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>The texts of the lines so far.</summary>
    public IEnumerable<string> Texts => _lines.Select(l => l.Text);

    /// <summary>Lines of the given level.</summary>
    public IEnumerable<LogLine> OfLevel(LogLevel level) => _lines.Where(l => l.Level == level);

    /// <inheritdoc/>
    public void Write(in LogLine line)
    {
        if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 10);
        _lines.Add(line);
    }

    /// <summary>Forgets every line.</summary>
    public void Clear() => _lines.Clear();
}
