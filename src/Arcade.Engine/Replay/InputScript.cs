/*
 * Turns timestamped lines of text into a list of input events, and events back into lines. Parsing
 * first peeks at the leading meaningful line: a recording's format line hands the whole input to
 * Recording, while anything else is read line by line through ParseLine and ParseEvent. Those two
 * share a cursor into the line that NextToken and ParseQuoted move forward, so tokens must be
 * asked for in the order they are written. An event carries either a time or a frame number, with
 * -1 in the unused one, and the writers rely on that to choose the form. Numbers are read and
 * written in the invariant culture, and mistakes surface as FormatException.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Arcade.Engine.Input;

namespace Arcade.Engine.Replay;

/// <summary>Timestamped input events as text, one per line, for tests and demos. A recording (what
/// <see cref="InputRecorder"/> writes, events grouped under frame lines) reads as a script too, its events due by frame
/// number. A line is a time in seconds of real time ("1.25") or a frame number ("f12"),
/// then the event:
/// <code>
/// 0.5   key down Space            key up Space
/// 0.5   pointer move 120 340      pointer down 0 [x y]      pointer up 0 [x y]
/// 0.5   scroll -1
/// 0.5   text "Abc"                (escapes \" \\ \n \t \uXXXX)
/// 0.5   touch begin 1 120 340     touch move 1 x y          touch end 1 x y
/// 0.5   pad down South            pad up South              pad axis LeftStickX 0.75
/// 0.5   pad connect               pad disconnect
/// </code>
/// Blank lines and lines starting with '#' are ignored. Events are played in file order.</summary>
public sealed class InputScript
{
    /// <summary>The events in order.</summary>
    public List<ScriptedInputEvent> Events { get; } = new();

    /// <summary>Longest line read, in characters: far beyond any event, short enough that a runaway file is refused
    /// before it is held in memory.</summary>
    public const int MaxLineLength = 16 * 1024;

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the line of the first mistake.</summary>
    public static InputScript Parse(string text)
    {
        using var reader = new StringReader(text);
        return Parse(reader);
    }

    /// <summary>Reads a script from <paramref name="reader"/>; throws <see cref="FormatException"/> naming the line of
    /// the first mistake, or of a line longer than <see cref="MaxLineLength"/>.</summary>
    public static InputScript Parse(TextReader reader)
    {
        // Replaces this parameter with a reader that replays the peeked lines, so everything below
        // must read from the new one. The caller's own variable is untouched, which is why the
        // other overloads can still dispose the reader they opened.
        string? first = PeekFormatLine(ref reader);
        // The match is exact, revision included. A first line of "arcade-recording 2" would go on
        // to the ordinary parser and fail there with bad time 'arcade-recording'.
        if (first == InputRecorder.FormatLine)
        {
            // A recording plays as a script too: its events by frame number, its frame times left to the caller.
            var recorded = new InputScript();
            recorded.Events.AddRange(Recording.Parse(reader).Events);
            return recorded;
        }
        var script = new InputScript();
        int lineNumber = 0;
        var line = new StringBuilder();
        while (BoundedLines.Read(reader, line, MaxLineLength, out _, out bool tooLong))
        {
            // Counted before blank and comment lines are skipped, so the number in an error
            // matches the line in the file.
            lineNumber++;
            // Tested before the comment check, so an overlong line is refused even when it starts
            // with '#'.
            if (tooLong) throw new FormatException($"Input script line {lineNumber}: longer than {MaxLineLength} characters");
            var trimmed = line.ToString().Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            try
            {
                ParseLine(trimmed, script.Events);
            }
            catch (FormatException ex)
            {
                throw new FormatException($"Input script line {lineNumber}: {ex.Message}", ex);
            }
        }
        return script;
    }

    // The first line that is neither blank nor a comment, with the reader handed back as if nothing was read.
    private static string? PeekFormatLine(ref TextReader reader)
    {
        // Keeps everything consumed, skipped blanks and comments included, so that the second
        // reading starts at the top and line numbers still agree.
        var seen = new StringBuilder();
        var line = new StringBuilder();
        string? found = null;
        while (BoundedLines.Read(reader, line, MaxLineLength, out _, out bool tooLong))
        {
            seen.Append(line);
            // Leaves before a newline is added, so whatever the reader still holds follows
            // directly on the text seen. The result is then null, and the ordinary parser meets
            // the long line again and reports it.
            if (tooLong) break;
            seen.Append('\n');
            string t = line.ToString().Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            found = t;
            break;
        }
        reader = new PrefixedReader(seen.ToString(), reader);
        return found;
    }

    // Text already read, then the rest of the reader.
    private sealed class PrefixedReader(string prefix, TextReader rest) : TextReader
    {
        private int _pos;

        /// <summary>
        /// Peek and Read are enough to override, because TextReader builds its line and block reads
        /// on them. Both switch to the remaining reader once _pos reaches the end of the prefix, so
        /// an empty prefix passes straight through.
        /// </summary>
        public override int Peek() => _pos < prefix.Length ? prefix[_pos] : rest.Peek();

        public override int Read() => _pos < prefix.Length ? prefix[_pos++] : rest.Read();
    }

    /// <summary>Reads a script file, a line at a time.</summary>
    public static InputScript Load(string path)
    {
        // A byte order mark decides the encoding when there is one; without it the file is read as
        // UTF-8.
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader);
    }

    /// <summary>The script as text, in the format <see cref="Parse(string)"/> reads.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        using var writer = new StringWriter(sb, CultureInfo.InvariantCulture);
        for (int i = 0; i < Events.Count; i++)
        {
            // Text events are stored one character each, so a line such as text "Abc" comes back
            // as three lines. Parsing those gives the same three events again.
            var e = Events[i];
            WriteLine(writer, e.Event, e.Time, e.Frame);
        }
        return sb.ToString();
    }

    /// <summary>Writes one event as a line (a text event of one character).</summary>
    public static void WriteLine(TextWriter writer, in InputEvent e, double time, int frame)
    {
        // The stamp comes first because ParseLine takes the first token as the time before it
        // looks at the event.
        WriteWhen(writer, time, frame);
        var inv = CultureInfo.InvariantCulture;
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: writer.Write("key down "); writer.Write(((KeyCode)e.Code).ToString()); break;
            case InputEventKind.KeyUp: writer.Write("key up "); writer.Write(((KeyCode)e.Code).ToString()); break;
            case InputEventKind.PointerMove: writer.Write("pointer move "); WritePosition(writer, e.Position); break;
            // Only the button is written. A press read with a position was split into a move and a
            // press when parsed, so the position is already on the line before.
            case InputEventKind.PointerDown: writer.Write("pointer down "); writer.Write(e.Code.ToString(inv)); break;
            case InputEventKind.PointerUp: writer.Write("pointer up "); writer.Write(e.Code.ToString(inv)); break;
            // The "R" format yields text that reads back as the same float.
            case InputEventKind.Scroll: writer.Write("scroll "); writer.Write(e.Value.ToString("R", inv)); break;
            case InputEventKind.Text: writer.Write("text "); WriteQuoted(writer, ((char)e.Code).ToString()); break;
            case InputEventKind.TouchBegin: WriteTouch(writer, "begin", e); break;
            case InputEventKind.TouchMove: WriteTouch(writer, "move", e); break;
            case InputEventKind.TouchEnd: WriteTouch(writer, "end", e); break;
            case InputEventKind.GamepadDown: writer.Write("pad down "); writer.Write(((GamepadButton)e.Code).ToString()); break;
            case InputEventKind.GamepadUp: writer.Write("pad up "); writer.Write(((GamepadButton)e.Code).ToString()); break;
            case InputEventKind.GamepadAxis:
                writer.Write("pad axis ");
                writer.Write(((GamepadAxis)e.Code).ToString());
                writer.Write(' ');
                writer.Write(e.Value.ToString("R", inv));
                break;
            case InputEventKind.GamepadConnection: writer.Write(e.Value != 0f ? "pad connect" : "pad disconnect"); break;
        }
        writer.Write('\n');
    }

    /// <summary>Writes a text event of several characters as one line.</summary>
    public static void WriteText(TextWriter writer, ReadOnlySpan<char> text, double time, int frame)
    {
        // One stamp covers the whole text: reading the line back gives each character its own
        // event with the same time or frame. An empty text is written as "" and reads back as no
        // events.
        WriteWhen(writer, time, frame);
        writer.Write("text ");
        WriteQuoted(writer, text);
        writer.Write('\n');
    }

    private static void WriteWhen(TextWriter writer, double time, int frame)
    {
        // A frame number wins over the time, and a negative frame means there is none. Frame 12
        // gives "f12 ", while frame -1 with time 1.25 gives "1.25 ".
        if (frame >= 0)
        {
            writer.Write('f');
            writer.Write(frame.ToString(CultureInfo.InvariantCulture));
        }
        else writer.Write(time.ToString("R", CultureInfo.InvariantCulture));
        writer.Write(' ');
    }

    private static void WritePosition(TextWriter writer, Vector2 p)
    {
        writer.Write(p.X.ToString("R", CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.Write(p.Y.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void WriteTouch(TextWriter writer, string phase, in InputEvent e)
    {
        writer.Write("touch ");
        writer.Write(phase);
        writer.Write(' ');
        writer.Write(e.Code.ToString(CultureInfo.InvariantCulture));
        writer.Write(' ');
        WritePosition(writer, e.Position);
    }

    private static void WriteQuoted(TextWriter writer, ReadOnlySpan<char> text)
    {
        writer.Write('"');
        foreach (char c in text)
        {
            // Line breaks have to be escaped because an event must stay on one line, and quotes
            // and backslashes because ParseQuoted gives them a meaning. Keep these cases in step
            // with the escapes it accepts.
            switch (c)
            {
                case '"': writer.Write("\\\""); break;
                case '\\': writer.Write("\\\\"); break;
                case '\n': writer.Write("\\n"); break;
                case '\r': writer.Write("\\r"); break;
                case '\t': writer.Write("\\t"); break;
                case '\b': writer.Write("\\b"); break;
                default:
                    if (c < ' ' || char.IsSurrogate(c) || c == '\u007f')
                    {
                        writer.Write("\\u");
                        writer.Write(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else writer.Write(c);
                    break;
            }
        }
        writer.Write('"');
    }

    private static void ParseLine(string line, List<ScriptedInputEvent> into)
    {
        int pos = 0;
        string when = NextToken(line, ref pos) ?? throw new FormatException("missing time");
        // Whichever of the two the line doesn't give stays at -1, which WriteWhen later reads as
        // "not a frame".
        double time = -1;
        int frame = -1;
        if (when[0] is 'f' or 'F')
        {
            // NumberStyles.None admits digits only, so "f12" gives 12 while "f-1", "f+1" and a
            // bare "f" are refused.
            if (!int.TryParse(when.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out frame)) throw new FormatException($"bad frame number '{when}'");
        }
        else if (!double.TryParse(when, NumberStyles.Float, CultureInfo.InvariantCulture, out time) || time < 0 || !double.IsFinite(time))
        {
            throw new FormatException($"bad time '{when}'");
        }
        ParseEvent(line, pos, time, frame, into);
    }

    /// <summary>Reads the event that starts at <paramref name="pos"/> of <paramref name="line"/> (everything after the
    /// time) and adds it, stamped with <paramref name="time"/> and <paramref name="frame"/>.</summary>
    internal static void ParseEvent(string line, int pos, double time, int frame, List<ScriptedInputEvent> into)
    {
        // One line can yield several events, or none for an empty text; they share the line's
        // stamp and keep the order in which they are added.
        void Add(InputEvent e) => into.Add(new ScriptedInputEvent(time, frame, e));

        string device = (NextToken(line, ref pos) ?? throw new FormatException("missing event")).ToLowerInvariant();
        switch (device)
        {
            case "key":
            {
                bool down = UpOrDown(NextToken(line, ref pos));
                Add(InputEvent.Key(ParseEnum<KeyCode>(NextToken(line, ref pos), "key"), down));
                break;
            }
            case "pointer":
            {
                string action = (NextToken(line, ref pos) ?? throw new FormatException("missing pointer action")).ToLowerInvariant();
                if (action == "move")
                {
                    Add(new InputEvent(InputEventKind.PointerMove, 0, ParsePosition(line, ref pos), 0f));
                    break;
                }
                bool down = UpOrDown(action);
                int button = ParseInt(NextToken(line, ref pos), "pointer button");
                // Refused here so that a bad button is reported against its line in the script.
                if (button is < 0 or >= InputSystem.PointerButtonCount) throw new FormatException($"pointer button {button} is not 0, 1 or 2");
                // The position is optional, but an x requires a y. The move is added ahead of the
                // button so the pointer is already in place when the press is handled: "pointer
                // down 0 120 340" becomes a move to (120, 340), then button 0 down.
                if (NextToken(line, ref pos) is { } x)
                {
                    Add(new InputEvent(InputEventKind.PointerMove, 0, new Vector2(ParseFloat(x, "x"), ParseFloat(NextToken(line, ref pos), "y")), 0f));
                }
                Add(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, button, default, 0f));
                break;
            }
            case "scroll":
                Add(new InputEvent(InputEventKind.Scroll, 0, default, ParseFloat(NextToken(line, ref pos), "scroll")));
                break;
            case "text":
            {
                // Read by ParseQuoted instead of NextToken, since quoted text may contain spaces
                // and '#'.
                string text = ParseQuoted(line, ref pos);
                foreach (char c in text) Add(new InputEvent(InputEventKind.Text, c, default, 0f));
                break;
            }
            case "touch":
            {
                string phase = (NextToken(line, ref pos) ?? throw new FormatException("missing touch phase")).ToLowerInvariant();
                var kind = phase switch
                {
                    "begin" => InputEventKind.TouchBegin,
                    "move" => InputEventKind.TouchMove,
                    "end" => InputEventKind.TouchEnd,
                    _ => throw new FormatException($"touch phase '{phase}' is not begin, move or end"),
                };
                int id = ParseInt(NextToken(line, ref pos), "touch id");
                Add(new InputEvent(kind, id, ParsePosition(line, ref pos), 0f));
                break;
            }
            case "pad":
            {
                string action = (NextToken(line, ref pos) ?? throw new FormatException("missing pad action")).ToLowerInvariant();
                switch (action)
                {
                    case "connect": Add(new InputEvent(InputEventKind.GamepadConnection, 0, default, 1f)); break;
                    case "disconnect": Add(new InputEvent(InputEventKind.GamepadConnection, 0, default, 0f)); break;
                    case "axis":
                    {
                        var axis = ParseEnum<GamepadAxis>(NextToken(line, ref pos), "gamepad axis");
                        // Any finite value is accepted; the axis range is not checked here.
                        Add(new InputEvent(InputEventKind.GamepadAxis, (int)axis, default, ParseFloat(NextToken(line, ref pos), "axis value")));
                        break;
                    }
                    default:
                    {
                        // Whatever is not connect, disconnect or axis must be down or up, so a
                        // misspelt action is reported by UpOrDown.
                        bool down = UpOrDown(action);
                        var button = ParseEnum<GamepadButton>(NextToken(line, ref pos), "gamepad button");
                        Add(new InputEvent(down ? InputEventKind.GamepadDown : InputEventKind.GamepadUp, (int)button, default, 0f));
                        break;
                    }
                }
                break;
            }
            default:
                throw new FormatException($"unknown event '{device}'");
        }
        // Catches leftovers after a complete event, though a trailing "# note" is allowed because
        // NextToken treats it as the end. The events are already in the list when this throws;
        // Parse then abandons its script.
        if (NextToken(line, ref pos) is { } extra) throw new FormatException($"unexpected '{extra}'");
    }

    /// <summary>
    /// Returns the next run of non-blank characters and leaves pos just after it, or null at the
    /// end of the line. On "0.5 key" the first call gives "0.5" with pos 3, the second "key" with
    /// pos 7.
    /// </summary>
    private static string? NextToken(string line, ref int pos)
    {
        while (pos < line.Length && char.IsWhiteSpace(line[pos])) pos++;
        // A '#' ends the line only where a token would start, so "Space # jump" has a comment but
        // "Space#" is one token. The cursor stays on the '#', so later calls return null too.
        if (pos >= line.Length || line[pos] == '#') return null;
        int start = pos;
        while (pos < line.Length && !char.IsWhiteSpace(line[pos])) pos++;
        return line[start..pos];
    }

    private static bool UpOrDown(string? token) => token?.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"expected down or up, found '{token}'"),
    };

    private static T ParseEnum<T>(string? token, string what) where T : struct, Enum
    {
        // Enum.TryParse also accepts numbers and comma-separated lists. The first-character tests
        // turn away tokens such as "5" or "-1", and IsDefined turns away a value that no member
        // has.
        if (token is not null && !char.IsDigit(token[0]) && token[0] != '-' && Enum.TryParse<T>(token, ignoreCase: true, out var value) && Enum.IsDefined(value)) return value;
        throw new FormatException($"unknown {what} '{token}'");
    }

    private static int ParseInt(string? token, string what)
    {
        if (token is not null && int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw new FormatException($"bad {what} '{token}'");
    }

    private static float ParseFloat(string? token, string what)
    {
        // The finite check refuses NaN and infinity, including a number too large for a float. A
        // missing token reaches the same error with empty quotes.
        if (token is not null && float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new FormatException($"bad {what} '{token}'");
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so the first token read is x and the second y.
    /// </summary>
    private static Vector2 ParsePosition(string line, ref int pos)
        => new(ParseFloat(NextToken(line, ref pos), "x"), ParseFloat(NextToken(line, ref pos), "y"));

    private static string ParseQuoted(string line, ref int pos)
    {
        while (pos < line.Length && char.IsWhiteSpace(line[pos])) pos++;
        // The cursor must reach an opening quote. After the closing quote it stands just past it,
        // so ParseEvent's last check reports anything stuck on behind.
        if (pos >= line.Length || line[pos] != '"') throw new FormatException("text needs a quoted string");
        pos++;
        var sb = new StringBuilder();
        while (true)
        {
            if (pos >= line.Length) throw new FormatException("unterminated text");
            char c = line[pos++];
            if (c == '"') break;
            // Plain characters are copied as they are. A backslash consumes the next character as
            // well, so an escaped quote doesn't end the text.
            if (c != '\\') { sb.Append(c); continue; }
            if (pos >= line.Length) throw new FormatException("unterminated escape");
            char esc = line[pos++];
            switch (esc)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'b': sb.Append('\b'); break;
                case 'u':
                    if (pos + 4 > line.Length || !int.TryParse(line.AsSpan(pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
                        throw new FormatException("bad \\u escape");
                    sb.Append((char)code);
                    pos += 4;
                    break;
                default: throw new FormatException($"unknown escape '\\{esc}'");
            }
        }
        return sb.ToString();
    }
}
