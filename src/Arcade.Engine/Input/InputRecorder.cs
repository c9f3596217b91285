using System.Text;

namespace Arcade.Engine.Input;

/// <summary>Writes every event the input system reads, whatever its source, as an <see cref="InputScript"/> that
/// replays the session. Characters typed in one frame go on one line.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly StringBuilder _text = new();
    private double _textTime;
    private int _textFrame;
    private bool _wrote;

    /// <summary>Records to <paramref name="writer"/>; with <paramref name="useFrames"/> events are stamped with frame
    /// numbers instead of seconds.</summary>
    public InputRecorder(TextWriter writer, bool useFrames = false, bool ownsWriter = false)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
        UseFrames = useFrames;
        _writer.Write("# Arcade input recording\n");
    }

    /// <summary>Records to a new file at <paramref name="path"/>.</summary>
    public static InputRecorder ToFile(string path, bool useFrames = false)
        => new(new StreamWriter(path, append: false, new UTF8Encoding(false)), useFrames, ownsWriter: true);

    /// <summary>Stamps events with frame numbers instead of seconds.</summary>
    public bool UseFrames { get; }

    /// <summary>Records one event read at <paramref name="time"/> in <paramref name="frame"/>.</summary>
    public void Write(in InputEvent e, double time, int frame)
    {
        if (e.Kind == InputEventKind.Text)
        {
            if (_text.Length == 0) { _textTime = time; _textFrame = frame; }
            _text.Append((char)e.Code);
            return;
        }
        FlushText();
        InputScript.WriteLine(_writer, e, time, UseFrames ? frame : -1);
        _wrote = true;
    }

    /// <summary>Ends the frame: pending text is written and the file is brought up to date.</summary>
    public void EndFrame()
    {
        FlushText();
        if (_wrote)
        {
            _writer.Flush();
            _wrote = false;
        }
    }

    private void FlushText()
    {
        if (_text.Length == 0) return;
        InputScript.WriteText(_writer, _text.ToString(), _textTime, UseFrames ? _textFrame : -1);
        _text.Clear();
        _wrote = true;
    }

    /// <summary>Writes what is pending and closes the writer when this recorder opened it.</summary>
    public void Dispose()
    {
        EndFrame();
        if (_ownsWriter) _writer.Dispose();
    }
}
