/*
 * Turns the UTF-8 bytes of a JSON file into a tree of nodes that callers query by property name or
 * item order. Parse records where each line starts, then Read walks the tokens recursively, and
 * LineOf turns token offsets into line numbers. Malformed JSON comes back as a null root with a
 * message and a line, not as an exception.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Arcade.Engine.Animation;

/// <summary>A JSON value of a controller file with the line it starts on, so errors can point at it.</summary>
internal sealed class AnimationJson
{
    public enum Kinds { Object, Array, String, Number, Bool, Null }

    /// <summary>
    /// MaxDepth also bounds the recursion of Read: deeper nesting makes the reader throw, which
    /// Parse reports as invalid JSON.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    public Kinds Kind;
    public int Line;
    public string Text = "";
    public bool Flag;
    public List<(string Name, int Line, AnimationJson Value)> Properties = new();
    public List<AnimationJson> Items = new();

    /// <summary>
    /// Parsed from Text on each access, so check Kind first: text that is no number throws.
    /// </summary>
    public double Number => double.Parse(Text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Matches case exactly, and the first of duplicate names wins. A property written as null
    /// yields a node of kind Null, while a missing one yields null.
    /// </summary>
    public AnimationJson? Get(string name)
    {
        foreach (var p in Properties) if (p.Name == name) return p.Value;
        return null;
    }

    public string Describe() => Kind switch
    {
        Kinds.String => "\"" + Text + "\"",
        Kinds.Number => Text,
        Kinds.Bool => Flag ? "true" : "false",
        Kinds.Null => "null",
        Kinds.Array => "an array",
        _ => "an object",
    };

    /// <summary>The root value, or null with the error and its line.</summary>
    public static AnimationJson? Parse(byte[] utf8, out string? error, out int errorLine)
    {
        error = null;
        errorLine = 0;
        ReadOnlySpan<byte> span = utf8;
        // The reader rejects a byte order mark. It is cut before the line starts are gathered, so
        // that they and the token offsets count from the same byte.
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var starts = new List<long> { 0 };
        for (int i = 0; i < span.Length; i++) if (span[i] == (byte)'\n') starts.Add(i + 1);
        var reader = new Utf8JsonReader(span, Options);
        try
        {
            if (!reader.Read())
            {
                error = "the file is empty";
                errorLine = 1;
                return null;
            }
            var root = Read(ref reader, starts);
            // Reading past the root makes the reader check the rest of the input, where only
            // whitespace and comments may follow.
            if (reader.Read())
            {
                error = "more than one value in the file";
                errorLine = LineOf(starts, reader.TokenStartIndex);
                return null;
            }
            return root;
        }
        catch (JsonException ex)
        {
            // The exception counts lines from 0. Its message ends with that same position, which
            // is cut off so it can't contradict errorLine.
            errorLine = (int)(ex.LineNumber ?? 0) + 1;
            string m = ex.Message;
            int at = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
            error = "invalid JSON: " + (at >= 0 ? m[..at] : m);
            return null;
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the loops' next
    /// Read reaches the following name, item or end. The reader is a struct, hence the ref: a copy
    /// would lose the progress of nested calls.
    /// </summary>
    private static AnimationJson Read(ref Utf8JsonReader reader, List<long> starts)
    {
        var node = new AnimationJson { Line = LineOf(starts, reader.TokenStartIndex) };
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                node.Kind = Kinds.Object;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int line = LineOf(starts, reader.TokenStartIndex);
                    string name = reader.GetString()!;
                    reader.Read();
                    node.Properties.Add((name, line, Read(ref reader, starts)));
                }
                break;
            case JsonTokenType.StartArray:
                node.Kind = Kinds.Array;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) node.Items.Add(Read(ref reader, starts));
                break;
            case JsonTokenType.String:
                node.Kind = Kinds.String;
                node.Text = reader.GetString()!;
                break;
            case JsonTokenType.Number:
                node.Kind = Kinds.Number;
                node.Text = Encoding.UTF8.GetString(reader.ValueSpan);
                break;
            case JsonTokenType.True:
            case JsonTokenType.False:
                node.Kind = Kinds.Bool;
                node.Flag = reader.TokenType == JsonTokenType.True;
                break;
            default:
                node.Kind = Kinds.Null;
                break;
        }
        return node;
    }

    private static int LineOf(List<long> starts, long offset)
    {
        int i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }
}
