using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Arcade.Engine;

/// <summary>Reads a content file (a scene, template, map, animation controller, timeline or the About page) into
/// <see cref="ContentNode"/>s that know their line numbers, so every file's errors point at lines the same way.
/// Comments and trailing commas are allowed; the reader gives byte offsets, which a table of line starts turns into
/// lines. A scene is read once, usually before the runtime has optimised this code, so the busy methods are compiled
/// fully at first use.</summary>
public static class ContentParser
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The root value, or null with a message ("invalid JSON: …") and line when the text is not valid JSON.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ContentNode? Parse(ReadOnlySpan<byte> utf8, out string? error, out int errorLine)
    {
        error = null;
        errorLine = 0;
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var lines = LineStarts(utf8);
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            if (!reader.Read())
            {
                error = "the file is empty";
                errorLine = 1;
                return null;
            }
            var root = ReadValue(ref reader, lines);
            if (reader.Read())
            {
                error = "more than one value in the file";
                errorLine = LineOf(lines, reader.TokenStartIndex);
                return null;
            }
            return root;
        }
        catch (JsonException ex)
        {
            errorLine = (int)(ex.LineNumber ?? 0) + 1;
            error = "invalid JSON: " + TrimPosition(ex.Message);
            return null;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ContentNode ReadValue(ref Utf8JsonReader reader, List<long> lines)
    {
        int line = LineOf(lines, reader.TokenStartIndex);
        int start = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var props = new List<ContentProperty>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int nameLine = LineOf(lines, reader.TokenStartIndex);
                    string name = reader.GetString()!;
                    reader.Read();
                    props.Add(new ContentProperty(name, nameLine, ReadValue(ref reader, lines)));
                }
                return new ContentNode(NodeKind.Object, line) { Properties = props, Start = start, Length = End(ref reader) - start };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<ContentNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref reader, lines));
                return new ContentNode(NodeKind.Array, line) { Items = items, Start = start, Length = End(ref reader) - start };
            }
            case JsonTokenType.String:
                return new ContentNode(NodeKind.String, line) { Text = reader.GetString()!, Start = start, Length = End(ref reader) - start };
            case JsonTokenType.Number:
                return new ContentNode(NodeKind.Number, line) { Text = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan), Start = start, Length = End(ref reader) - start };
            case JsonTokenType.True:
                return new ContentNode(NodeKind.True, line) { Start = start, Length = End(ref reader) - start };
            case JsonTokenType.False:
                return new ContentNode(NodeKind.False, line) { Start = start, Length = End(ref reader) - start };
            default:
                return new ContentNode(NodeKind.Null, line) { Start = start, Length = End(ref reader) - start };
        }
    }

    // Just past the value's last token: where its text ends.
    private static int End(ref Utf8JsonReader reader) => (int)reader.BytesConsumed;

    private static List<long> LineStarts(ReadOnlySpan<byte> utf8)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < utf8.Length; i++) if (utf8[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineOf(List<long> starts, long offset)
    {
        int index = starts.BinarySearch(offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    // The reader appends its own 0-based position; the caller reports the line in its own form.
    private static string TrimPosition(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at >= 0 ? message[..at] : message;
    }
}
