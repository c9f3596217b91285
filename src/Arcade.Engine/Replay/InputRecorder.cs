using System.Globalization;
using System.Text;
using Arcade.Engine.Input;

namespace Arcade.Engine.Replay;

/// <summary>Writes a recording a replay runs the same frames from: a header (program version, start scene, seed, the
/// settings that change play), then one line per frame holding its length in seconds, the input events read in that
/// frame indented under it, and every <see cref="CheckpointInterval"/> seconds a checksum of the game's state.
/// <see cref="Recording"/> reads it back; <see cref="InputScript"/> plays its events too. Writing a frame allocates
/// nothing: numbers and names are formatted into a buffer kept for the purpose.</summary>
public sealed class InputRecorder : IInputRecorder, IDisposable
{
    /// <summary>The first line of every recording after its comment, naming the format and its revision.</summary>
    public const string FormatLine = "arcade-recording 1";

    private const int FlushEveryFrames = 60;

    private static readonly string[] s_keyNames = Names<KeyCode>();
    private static readonly string[] s_buttonNames = Names<GamepadButton>();
    private static readonly string[] s_axisNames = Names<GamepadAxis>();

    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly char[] _line = new char[256];
    private readonly StateHash _state = new();
    private char[] _text = new char[64];
    private int _textLength;
    private int _length;
    private int _unflushedFrames;
    private double _sinceCheckpoint;
    private int _lastCheckpointFrame = -1;
    private bool _inFrame;
    private bool _finished;
    private bool _failed;

    /// <summary>Records to <paramref name="writer"/>, starting with a header from <paramref name="info"/>.</summary>
    public InputRecorder(TextWriter writer, RecordingInfo? info = null, bool ownsWriter = false)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
        WriteHeader(info ?? new RecordingInfo());
    }

    /// <summary>Records to a new file at <paramref name="path"/>.</summary>
    public static InputRecorder ToFile(string path, RecordingInfo? info = null)
        => new(new StreamWriter(path, append: false, new UTF8Encoding(false), bufferSize: 64 * 1024), info, ownsWriter: true);

    /// <summary>Seconds of recorded (real) time between two state checksums.</summary>
    public double CheckpointInterval { get; set; } = 2.0;

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Seconds of real time recorded so far (the frames' lengths added up).</summary>
    public double Seconds { get; private set; }

    /// <summary>True once a write failed (a full disk, a removed drive): the recording stopped there, with one warning,
    /// and the game goes on.</summary>
    public bool Failed => _failed;

    /// <summary>Starts the next frame, <paramref name="frameTime"/> seconds long (the real frame time the world ran it with).</summary>
    public void BeginFrame(float frameTime)
    {
        if (_inFrame) EndFrame();
        _inFrame = true;
        Frames++;
        Seconds += frameTime;
        _sinceCheckpoint += frameTime;
        if (_failed) return;
        try
        {
            _length = 0;
            Append(frameTime);
            Flush(_line, ref _length);
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
    }

    /// <summary>Records one event read in the current frame (<paramref name="time"/> and <paramref name="frame"/> are
    /// the world's; the frame line already places it).</summary>
    public void Write(in InputEvent e, double time, int frame)
    {
        if (e.Kind == InputEventKind.Text)
        {
            if (_textLength == _text.Length) Array.Resize(ref _text, _text.Length * 2);
            _text[_textLength++] = (char)e.Code;
            return;
        }
        if (_failed) return;
        try
        {
            FlushText();
            _length = 0;
            Append("  ");
            AppendEvent(e);
            Flush(_line, ref _length);
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
    }

    /// <summary>Ends the frame: typed text is written, and now and then the file is brought up to date.</summary>
    public void EndFrame()
    {
        _inFrame = false;
        if (_failed)
        {
            _textLength = 0;
            return;
        }
        try
        {
            FlushText();
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
        if (++_unflushedFrames >= FlushEveryFrames) Flush();
    }

    /// <summary>Call after each frame of <paramref name="world"/>: writes the state checksum when one is due.</summary>
    public void AfterFrame(World world)
    {
        if (_sinceCheckpoint < CheckpointInterval || Frames == 0) return;
        Checkpoint(world);
    }

    /// <summary>Ends the recording after the last frame of <paramref name="world"/>: its final state checksum and the
    /// end mark, which tells a replay the recording is complete.</summary>
    public void Finish(World world)
    {
        if (_finished) return;
        if (_inFrame) EndFrame();
        if (Frames > 0 && _lastCheckpointFrame != Frames) Checkpoint(world);
        _finished = true;
        if (_failed) return;
        try
        {
            _writer.Write("end\n");
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
        Flush();
    }

    /// <summary>Writes everything recorded so far through to the file.</summary>
    public void Flush()
    {
        _unflushedFrames = 0;
        if (_failed) return;
        try
        {
            _writer.Flush();
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
    }

    /// <summary>Writes what is pending and closes the writer when this recorder opened it.</summary>
    public void Dispose()
    {
        if (_inFrame) EndFrame();
        Flush();
        if (!_ownsWriter) return;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // Already reported when the first write failed; the file is closed all the same.
        }
    }

    /// <summary>Writes the state checksum of <paramref name="world"/> now, after the frame it just ran.</summary>
    public void Checkpoint(World world)
    {
        if (_inFrame) EndFrame();
        _sinceCheckpoint = 0;
        if (_failed) return;
        ulong hash = StateChecksum.Compute(world, _state);
        try
        {
            _length = 0;
            Append("state ");
            hash.TryFormat(_line.AsSpan(_length), out int n, "x16", CultureInfo.InvariantCulture);
            _length += n;
            Flush(_line, ref _length);
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
        _lastCheckpointFrame = Frames;
        Flush();
    }

    private void Fail(IOException ex)
    {
        if (_failed) return;
        _failed = true;
        Log.Warning($"The recording of this run stopped: it could not be written ({ex.Message}).");
    }

    private void WriteHeader(RecordingInfo info)
    {
        var w = _writer;
        w.Write("# Arcade recording: one line per frame (its length in seconds) with that frame's input events indented under it, and a checksum of the game's state every few seconds\n");
        w.Write(FormatLine);
        w.Write('\n');
        w.Write("version ");
        w.Write(OneLine(info.Version));
        w.Write('\n');
        if (info.Scene is { } scene)
        {
            w.Write("scene ");
            w.Write(OneLine(scene));
            w.Write('\n');
        }
        w.Write("seed ");
        w.Write(info.Seed.ToString(CultureInfo.InvariantCulture));
        w.Write('\n');
        foreach (var (name, value) in info.Settings)
        {
            if (name.Length == 0 || name.AsSpan().IndexOfAny(" \t\r\n") >= 0) throw new ArgumentException($"setting name '{name}' is not one word");
            w.Write("setting ");
            w.Write(name);
            w.Write(' ');
            w.Write(OneLine(value));
            w.Write('\n');
        }
        w.Flush();
    }

    private static string OneLine(string text) => text.Replace('\r', ' ').Replace('\n', ' ').Trim();

    private void FlushText()
    {
        if (_textLength == 0) return;
        var w = _writer;
        w.Write("  text \"");
        Span<char> code = stackalloc char[6];
        int start = 0;
        for (int i = 0; i < _textLength; i++)
        {
            char c = _text[i];
            string? escape = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                _ => null,
            };
            bool hex = escape is null && (c < ' ' || char.IsSurrogate(c) || c == '\u007f');
            if (escape is null && !hex) continue;
            w.Write(_text.AsSpan(start, i - start));
            if (escape is not null) w.Write(escape);
            else
            {
                code[0] = '\\';
                code[1] = 'u';
                ((int)c).TryFormat(code[2..], out _, "x4", CultureInfo.InvariantCulture);
                w.Write(code);
            }
            start = i + 1;
        }
        w.Write(_text.AsSpan(start, _textLength - start));
        w.Write("\"\n");
        _textLength = 0;
    }

    private void Flush(char[] line, ref int length)
    {
        line[length++] = '\n';
        _writer.Write(line.AsSpan(0, length));
        length = 0;
    }

    private void AppendEvent(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: Append("key down "); Append(Name(s_keyNames, e.Code)); break;
            case InputEventKind.KeyUp: Append("key up "); Append(Name(s_keyNames, e.Code)); break;
            case InputEventKind.PointerMove: Append("pointer move "); Append(e.Position.X); Append(' '); Append(e.Position.Y); break;
            case InputEventKind.PointerDown: Append("pointer down "); Append(e.Code); break;
            case InputEventKind.PointerUp: Append("pointer up "); Append(e.Code); break;
            case InputEventKind.Scroll: Append("scroll "); Append(e.Value); break;
            case InputEventKind.TouchBegin: AppendTouch("begin", e); break;
            case InputEventKind.TouchMove: AppendTouch("move", e); break;
            case InputEventKind.TouchEnd: AppendTouch("end", e); break;
            case InputEventKind.GamepadDown: Append("pad down "); Append(Name(s_buttonNames, e.Code)); break;
            case InputEventKind.GamepadUp: Append("pad up "); Append(Name(s_buttonNames, e.Code)); break;
            case InputEventKind.GamepadAxis: Append("pad axis "); Append(Name(s_axisNames, e.Code)); Append(' '); Append(e.Value); break;
            case InputEventKind.GamepadConnection: Append(e.Value != 0f ? "pad connect" : "pad disconnect"); break;
        }
    }

    private void AppendTouch(string phase, in InputEvent e)
    {
        Append("touch ");
        Append(phase);
        Append(' ');
        Append(e.Code);
        Append(' ');
        Append(e.Position.X);
        Append(' ');
        Append(e.Position.Y);
    }

    private void Append(ReadOnlySpan<char> text)
    {
        text.CopyTo(_line.AsSpan(_length));
        _length += text.Length;
    }

    private void Append(char c) => _line[_length++] = c;

    private void Append(int value)
    {
        value.TryFormat(_line.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    private void Append(float value)
    {
        // The shortest text that reads back as the same float, so a replay steps with the very same values.
        value.TryFormat(_line.AsSpan(_length), out int n, "R", CultureInfo.InvariantCulture);
        _length += n;
    }

    private static string Name(string[] names, int code) => (uint)code < (uint)names.Length && names[code] is { } name ? name : "?";

    private static string[] Names<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, Convert.ToInt32(v, CultureInfo.InvariantCulture));
        var names = new string[max + 1];
        foreach (var v in values)
        {
            int i = Convert.ToInt32(v, CultureInfo.InvariantCulture);
            names[i] ??= v.ToString();
        }
        return names;
    }
}
