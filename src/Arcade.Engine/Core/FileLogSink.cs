using System.Globalization;

namespace Arcade.Engine;

/// <summary>Writes every log line to a file, one per line with its time and level. The previous run's file is kept
/// beside it; past <see cref="MaxBytes"/> the file says so once and takes no more, so a chatty run cannot fill the
/// disk.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Most bytes written to one file.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private readonly StreamWriter _writer;
    private long _written;
    private bool _full;

    private FileLogSink(StreamWriter writer, string path)
    {
        _writer = writer;
        Path = path;
    }

    /// <summary>Lowest level written: information unless set (debug lines are for a developer who asks for them).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>Starts a new log at <paramref name="path"/>, keeping an older one as <c>NAME.previous.log</c>. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be written.</summary>
    public static FileLogSink Open(string path)
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (File.Exists(path))
        {
            string previous = System.IO.Path.ChangeExtension(path, ".previous.log");
            try { File.Move(path, previous, overwrite: true); }
            catch (IOException) { } // another copy of the game has it open: start over it
        }
        return Over(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path);
    }

    /// <summary>A log written to <paramref name="stream"/>, which it closes when disposed.</summary>
    internal static FileLogSink Over(Stream stream, string path) => new(new StreamWriter(stream) { AutoFlush = true }, path);

    /// <inheritdoc/>
    public void Write(in LogLine line)
    {
        if (_full || line.Level < MinimumLevel) return;
        string level = line.Level switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        string text = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level + ": " + line.Text;
        try
        {
            if (_written + text.Length + 1 > MaxBytes)
            {
                _full = true;
                _writer.WriteLine($"(the log is full at {MaxBytes / (1024 * 1024)} MB; later lines are not kept)");
                return;
            }
            _written += text.Length + 1;
            _writer.WriteLine(text);
        }
        catch (IOException)
        {
            _full = true; // a full disk: stop trying, the game goes on
        }
    }

    /// <summary>Closes the file. Lines a full disk would not take are dropped: closing never throws for them.</summary>
    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The buffered text is written once more on closing, and fails again; the file is closed all the same.
        }
    }
}
