/*
 * Writes the same four lines, one per level, through the file and console sinks and compares what
 * comes out. The file sink runs over a memory stream, which is decoded after the sink is disposed,
 * and the console sink's two writers are swapped for string writers. The theories set MinimumLevel
 * themselves; the new-file test leaves it alone, so it checks the starting value.
 */
namespace Arcade.Engine.Tests.Core;

/// <summary>Which sink keeps which level: debug lines stay out of the console and of the log file unless asked for.</summary>
public class LogLevelTests
{
    /// <summary>
    /// Listed from lowest level to highest; the expected strings follow this order.
    /// </summary>
    private static readonly LogLine[] OneOfEach =
    [
        new(LogLevel.Debug, "library chatter"),
        new(LogLevel.Info, "Quit requested"),
        new(LogLevel.Warning, "Could not save"),
        new(LogLevel.Error, "A failure"),
    ];

    [Theory]
    [InlineData(LogLevel.Info, "info: Quit requested|warning: Could not save|error: A failure")]
    [InlineData(LogLevel.Debug, "debug: library chatter|info: Quit requested|warning: Could not save|error: A failure")]
    [InlineData(LogLevel.Warning, "warning: Could not save|error: A failure")]
    public void The_log_file_keeps_the_lines_from_its_minimum_level_up(LogLevel minimum, string expected)
    {
        // Read only after the using block ends, so whatever the sink still held has been written.
        // ToArray works on a closed MemoryStream.
        var stream = new MemoryStream();
        using (var sink = FileLogSink.Over(stream, "arcade.log"))
        {
            sink.MinimumLevel = minimum;
            foreach (var line in OneOfEach) sink.Write(line);
        }
        // Each line starts with its time: "HH:mm:ss.fff level: text".
        var kept = System.Text.Encoding.UTF8.GetString(stream.ToArray())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')[13..]);
        Assert.Equal(expected, string.Join("|", kept));
    }

    [Fact]
    public void A_new_log_file_leaves_debug_lines_out()
    {
        var stream = new MemoryStream();
        // No MinimumLevel is set here, since the starting one is under test.
        using (var sink = FileLogSink.Over(stream, "arcade.log")) sink.Write(OneOfEach[0]);
        Assert.Empty(stream.ToArray());
    }

    [Theory]
    [InlineData(LogLevel.Info, "Quit requested\n", "warning: Could not save\nerror: A failure\n")]
    [InlineData(LogLevel.Debug, "library chatter\nQuit requested\n", "warning: Could not save\nerror: A failure\n")]
    public void The_console_puts_debug_with_information_and_never_among_the_problems(LogLevel minimum, string info, string problems)
    {
        // A fixed newline keeps the expected text the same on every platform; StringWriter
        // otherwise takes the system's own.
        var infoOut = new StringWriter { NewLine = "\n" };
        var problemsOut = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink { MinimumLevel = minimum, Info = infoOut, Problems = problemsOut };
        foreach (var line in OneOfEach) sink.Write(line);
        Assert.Equal(info, infoOut.ToString());
        Assert.Equal(problems, problemsOut.ToString());
    }
}
