/*
 * Gathers log lines from the service's loggers into one queue that tests read back as a single
 * string through Text. The loggers share that queue, so lines of different categories stay
 * together in the order they arrived.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Arcade.Leaderboard.Tests;

/// <summary>Keeps every log line the service writes, message and structured values alike.</summary>
internal sealed class CapturedLogs : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public string Text => string.Join("\n", _lines);

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Structured state lists its named values as pairs, as in Name=Level1, so a value the
            // formatter leaves out of the message is still found in the text.
            string values = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}"))
                : "";
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} [{values}] {exception}");
        }
    }
}
