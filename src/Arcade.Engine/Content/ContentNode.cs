namespace Arcade.Engine.Content;

/// <summary>The kinds of JSON value a content file holds.</summary>
internal enum NodeKind { Object, Array, String, Number, True, False, Null }

/// <summary>One JSON value of a content file with the line it starts on, kept so errors can point at it.</summary>
internal sealed class ContentNode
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

    /// <summary>The text of a string, or the raw text of a number.</summary>
    public string Text { get; init; } = "";

    public List<ContentProperty> Properties { get; init; } = NoProperties;

    public List<ContentNode> Items { get; init; } = NoItems;

    public bool IsNumber => Kind == NodeKind.Number;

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
}
