namespace Arcade.Engine;

/// <summary>One JSON value of a content file with the line it starts on, kept so errors can point at it.</summary>
public sealed class ContentNode
{
    private static readonly List<ContentProperty> NoProperties = new();
    private static readonly List<ContentNode> NoItems = new();

    public ContentNode(NodeKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public NodeKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    /// <summary>Where the value's text starts in the file, in bytes (a byte-order mark not counted).</summary>
    public int Start { get; init; }

    /// <summary>How many bytes of the file the value's text takes, from <see cref="Start"/>.</summary>
    public int Length { get; init; }

    /// <summary>The text of a string, or the raw text of a number.</summary>
    public string Text { get; init; } = "";

    public List<ContentProperty> Properties { get; init; } = NoProperties;

    public List<ContentNode> Items { get; init; } = NoItems;

    public bool IsNumber => Kind == NodeKind.Number;

    /// <summary>True for <c>true</c> and <c>false</c>.</summary>
    public bool IsBool => Kind is NodeKind.True or NodeKind.False;

    /// <summary>True for <c>true</c>.</summary>
    public bool Flag => Kind == NodeKind.True;

    public double Number => double.Parse(Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The value of a property, or null when absent (the first one, when given twice).</summary>
    public ContentNode? Get(string name)
    {
        var props = Properties;
        for (int i = 0; i < props.Count; i++) if (props[i].Name == name) return props[i].Value;
        return null;
    }

    /// <summary>How an error message shows this value: strings quoted, numbers as written, containers by kind.</summary>
    public string Describe() => Kind switch
    {
        NodeKind.String => "\"" + (Text.Length > 40 ? Text[..40] + "…" : Text) + "\"",
        NodeKind.Number => Text,
        NodeKind.True => "true",
        NodeKind.False => "false",
        NodeKind.Null => "null",
        NodeKind.Array => "an array",
        _ => "an object",
    };

    /// <summary>The value as written in <paramref name="utf8"/>, the text it was read from: what an error shows of a
    /// value that is better quoted whole (an array of the wrong length, say).</summary>
    public string RawText(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        return System.Text.Encoding.UTF8.GetString(utf8.Slice(Start, Length));
    }
}
