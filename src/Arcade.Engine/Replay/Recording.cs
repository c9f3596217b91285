using System.Globalization;
using System.Text;
using Arcade.Engine.Input;

namespace Arcade.Engine.Replay;

/// <summary>A recording read back: its header, the length of every frame, the input events of each frame and the
/// state checksums taken as it was made (<see cref="InputRecorder"/> writes the format).</summary>
public sealed class Recording
{
    private readonly List<float> _frameTimes = new();
    private readonly List<int> _firstEvent = new();

    /// <summary>Longest line read, in characters. The longest a recording holds is the saved progress the run started
    /// from, on one line; a save file is at most a megabyte, and this leaves room for its text escaped.</summary>
    public const int MaxLineLength = 8 * 1024 * 1024;

    /// <summary>Longest frame read, in seconds: the world never runs a frame longer than a fraction of a second, so a
    /// longer one is a damaged or edited file.</summary>
    public const float MaxFrameTime = 60f;

    /// <summary>Version, scene, seed and settings.</summary>
    public RecordingInfo Info { get; } = new();

    /// <summary>Number of frames.</summary>
    public int FrameCount => _frameTimes.Count;

    /// <summary>The events of every frame in order, stamped with their frame number (the first frame is 1).</summary>
    public List<ScriptedInputEvent> Events { get; } = new();

    /// <summary>The state checksums, in frame order.</summary>
    public List<RecordingCheckpoint> Checkpoints { get; } = new();

    /// <summary>True when the recording ends with its end mark; false when the program that wrote it stopped first.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds the frames add up to.</summary>
    public double Duration { get; private set; }

    /// <summary>The length of frame <paramref name="frame"/> (1-based).</summary>
    public float FrameTime(int frame) => _frameTimes[frame - 1];

    /// <summary>The index in <see cref="Events"/> of the first event of frame <paramref name="frame"/> (1-based); the
    /// frame's events run up to the first event of the next frame.</summary>
    public int FirstEvent(int frame) => frame > _firstEvent.Count ? Events.Count : _firstEvent[frame - 1];

    /// <summary>Reads a recording file.</summary>
    public static Recording Load(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader);
    }

    /// <summary>Reads a recording; throws <see cref="FormatException"/> naming the line of the first mistake. A last
    /// line without its line end (the writer stopped in the middle of it) is left out.</summary>
    public static Recording Parse(TextReader reader)
    {
        var r = new Recording();
        var line = new StringBuilder();
        int number = 0;
        bool sawFormat = false, sawEnd = false;
        while (BoundedLines.Read(reader, line, MaxLineLength, out bool ended, out bool tooLong))
        {
            number++;
            if (tooLong) throw new FormatException($"Recording line {number}: longer than {MaxLineLength} characters");
            if (!ended) break;
            string text = line.ToString();
            try
            {
                r.ParseLine(text, ref sawFormat, ref sawEnd);
            }
            catch (FormatException ex)
            {
                throw new FormatException($"Recording line {number}: {ex.Message}", ex);
            }
        }
        if (!sawFormat) throw new FormatException($"not a recording (no '{InputRecorder.FormatLine}' line)");
        r.IsComplete = sawEnd;
        return r;
    }

    private void ParseLine(string text, ref bool sawFormat, ref bool sawEnd)
    {
        if (text.Length == 0) return;
        bool indented = text[0] is ' ' or '\t';
        string t = text.Trim();
        if (t.Length == 0 || t[0] == '#') return;
        if (!sawFormat)
        {
            if (t != InputRecorder.FormatLine)
            {
                throw new FormatException(t.StartsWith("arcade-recording", StringComparison.Ordinal)
                    ? $"'{t}' is a recording format this program does not read"
                    : $"expected '{InputRecorder.FormatLine}', found '{t}'");
            }
            sawFormat = true;
            return;
        }
        if (sawEnd) throw new FormatException("text after the end mark");
        if (indented)
        {
            if (_frameTimes.Count == 0) throw new FormatException("an event before the first frame");
            InputScript.ParseEvent(t, 0, -1, _frameTimes.Count, Events);
            return;
        }
        if (char.IsAsciiDigit(t[0]))
        {
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt) || dt < 0f || dt > MaxFrameTime)
                throw new FormatException($"bad frame length '{t}'");
            _frameTimes.Add(dt);
            _firstEvent.Add(Events.Count);
            Duration += dt;
            return;
        }
        int space = t.IndexOf(' ');
        string word = space < 0 ? t : t[..space];
        string rest = space < 0 ? "" : t[(space + 1)..].Trim();
        switch (word)
        {
            case "version": Info.Version = rest; break;
            case "scene": Info.Scene = rest.Length == 0 ? null : rest; break;
            case "seed":
                if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) throw new FormatException($"bad seed '{rest}'");
                Info.Seed = seed;
                break;
            case "setting":
            {
                int gap = rest.IndexOf(' ');
                if (rest.Length == 0) throw new FormatException("a setting needs a name");
                Info.Settings.Add(new(gap < 0 ? rest : rest[..gap], gap < 0 ? "" : rest[(gap + 1)..].Trim()));
                break;
            }
            case "watch-from":
                if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out double from) || !double.IsFinite(from) || from < 0)
                    throw new FormatException($"bad time '{rest}'");
                Info.WatchFrom = from;
                break;
            case "state":
                if (_frameTimes.Count == 0) throw new FormatException("a state checksum before the first frame");
                if (rest.Length != 16 || !ulong.TryParse(rest, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash))
                    throw new FormatException($"bad state checksum '{rest}'");
                Checkpoints.Add(new RecordingCheckpoint(_frameTimes.Count, Duration, hash));
                break;
            case "end":
                sawEnd = true;
                break;
            default:
                throw new FormatException($"unknown line '{word}'");
        }
    }
}
