/*
 * Checks the custom properties of the map format and converts their values, and holds the small
 * readers and error helpers the compiler shares. ReadProperties lets through only values that fit
 * their declared type, so PlainValue and the object code can use them without checking again.
 * Failures do not throw: they are added to _entry.Errors or _causes, and the caller gets null,
 * false or a shorter list and decides whether to go on.
 */
using System.Globalization;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

internal sealed partial class LevelCompiler
{
    /// <summary>
    /// Only picks the message for a refused property: a known type with a wrong value, or an
    /// unknown type. It has to name the same types as the switch in ReadProperties.
    /// </summary>
    private static readonly string[] PropertyTypes = ["bool", "int", "float", "string", "file", "color", "object", "class"];

    /// <summary>The custom properties of a map, layer, tile or object, each checked against its declared type
    /// (bool, int, float, string, color, file, object, or a class of members); colours become "#rrggbbaa". Where
    /// <paramref name="used"/> is given, a property it does not name is skipped when malformed: nothing reads it.</summary>
    private List<TiledProperty> ReadProperties(string file, ContentNode? node, string place, Func<string, bool>? used = null)
    {
        var list = new List<TiledProperty>();
        if (node is null) return list;
        if (node.Kind != NodeKind.Array) { Error(file, node.Line, place, $"\"properties\" must be an array, got {node.Describe()}"); return list; }
        foreach (var p in node.Items)
        {
            string? name = Str(p, "name");
            var value = p.Get("value");
            // A property without a name is reported even when a filter is given, as the filter has
            // nothing to judge.
            bool reported = name is null || used is null || used(name);
            if (name is null || value is null) { if (reported) Error(file, p.Line, place, "a property needs a \"name\" and a \"value\""); continue; }
            // The editor leaves the type out for strings. An int is then judged by its text, so 3
            // passes while 3.0 and 3e2 do not.
            string type = Str(p, "type") ?? "string";
            bool ok = type switch
            {
                "bool" => value.Kind is NodeKind.True or NodeKind.False,
                "int" => value.IsNumber && !value.Text.Contains('.') && !value.Text.Contains('e') && !value.Text.Contains('E'),
                "float" => value.IsNumber,
                "string" or "file" or "color" => value.Kind == NodeKind.String,
                "object" => value.IsNumber,
                "class" => value.Kind == NodeKind.Object,
                _ => false,
            };
            if (!ok)
            {
                if (reported)
                    Error(file, value.Line, place, Array.IndexOf(PropertyTypes, type) >= 0
                        ? $"property '{name}' is declared {type} but holds {value.Describe()}"
                        : $"property '{name}' has type '{type}', which levels do not read (use bool, int, float, string, color, file, object or a class)");
                continue;
            }
            if (type == "color")
            {
                // An empty colour means none was chosen, so the property is dropped without an
                // error.
                if (value.Text.Length == 0) continue;
                if (!TiledColorToHex(value.Text, out string hex)) { if (reported) Error(file, value.Line, place, $"property '{name}' is not a colour: {value.Describe()}"); continue; }
                value = new ContentNode(NodeKind.String, value.Line) { Text = hex };
            }
            list.Add(new TiledProperty(name, type, value, p.Line));
        }
        return list;
    }

    /// <summary>
    /// The value as a plain object for MapProperties, or null where there is none. Colours have
    /// been turned into "#rrggbbaa" by ReadProperties, and an object reference comes out as its id
    /// in a float.
    /// </summary>
    private static object? PlainValue(TiledProperty p) => p.Type == "class" ? Members(p.Value) : p.Value.Kind switch
    {
        NodeKind.True => true,
        NodeKind.False => false,
        NodeKind.Number when p.Type == "int" => (int)p.Value.Number,
        NodeKind.Number => (float)p.Value.Number,
        NodeKind.String when p.Type == "color" && Color.TryFromHex(p.Value.Text, out var c) => c,
        NodeKind.String => p.Value.Text,
        _ => null,
    };

    // A class-typed value's members, nested classes as dictionaries of their own; whole numbers become ints.
    private static IReadOnlyDictionary<string, object> Members(ContentNode node)
    {
        // Members carry no declared type, so the text of a number decides: 3 becomes an int, while
        // 3.0 or a number beyond the int range becomes a float. Colours stay text as the editor
        // wrote them.
        var members = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var m in node.Properties)
        {
            object? v = m.Value.Kind switch
            {
                NodeKind.True => true,
                NodeKind.False => false,
                NodeKind.Number when int.TryParse(m.Value.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) => i,
                NodeKind.Number => (float)m.Value.Number,
                NodeKind.String => m.Value.Text,
                NodeKind.Object => Members(m.Value),
                _ => null,
            };
            if (v is not null) members[m.Name] = v;
        }
        return members;
    }

    // The editor writes colours as #aarrggbb (alpha first) or #rrggbb.
    private static bool TiledColorToHex(string text, out string hex)
    {
        hex = text;
        if (text.Length == 7 && text[0] == '#') { hex = text + "ff"; return Color.TryFromHex(hex, out _); }
        // Moves the alpha from the front to the end: "#80ff0000" becomes "#ff000080".
        if (text.Length == 9 && text[0] == '#') { hex = "#" + text[3..] + text[1..3]; return Color.TryFromHex(hex, out _); }
        return false;
    }

    /// <summary>
    /// On failure the colour is white and the result false.
    /// </summary>
    private static bool ParseColor(string tiled, out Color color)
    {
        color = Color.White;
        return TiledColorToHex(tiled, out string hex) && Color.TryFromHex(hex, out color);
    }

    /// <summary>
    /// Null means the problem has been recorded. A file that cannot be opened is listed as a cause
    /// in any case; the flag only decides where a parse error goes.
    /// </summary>
    private ContentNode? Read(string fullPath, string file, bool cause)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Cause(file, 0, "", ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : "cannot be read: " + ex.Message);
            return null;
        }
        var node = ContentParser.Parse(bytes, out string? error, out int line);
        if (node is null)
        {
            if (cause) Cause(file, line, "", error!);
            else Error(file, line, "", error!);
        }
        return node;
    }

    /// <summary>
    /// The separator is part of the prefix, so that a sibling folder such as "content-old" does not
    /// pass for "content". The path must already be resolved, as ".." is not handled here.
    /// </summary>
    private bool Inside(string full) => full.StartsWith(_library.Directory + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// Forward slashes make messages name files the same way on each platform.
    /// </summary>
    private string Relative(string full) => Path.GetRelativePath(_library.Directory, full).Replace('\\', '/');

    /// <summary>
    /// Accepts whole numbers from 1 to 100000, judged by value, so 16.0 passes. On false the value
    /// is 0 and a cause is recorded.
    /// </summary>
    private bool PositiveInt(ContentNode map, string key, out int value)
    {
        value = 0;
        var n = map.Get(key);
        if (n is { IsNumber: true } && n.Number >= 1 && n.Number <= 100_000 && n.Number == Math.Floor(n.Number)) { value = (int)n.Number; return true; }
        Cause(_file, n?.Line ?? map.Line, "map", n is null ? $"the map has no \"{key}\"" : $"\"{key}\" must be a whole number of 1 or more, got {n.Describe()}");
        return false;
    }

    /// <summary>
    /// Numbers are accepted as their text, so a name written as 12 reads "12". An empty string is
    /// returned as it is, which is why callers test the length.
    /// </summary>
    private static string? Str(ContentNode n, string key) => n.Get(key) switch
    {
        { Kind: NodeKind.String } s => s.Text,
        { IsNumber: true } num => num.Text,
        _ => null,
    };

    /// <summary>
    /// A member of the wrong kind gives the fallback without an error, just like a missing one.
    /// </summary>
    private static float Num(ContentNode n, string key, float fallback) => n.Get(key) is { IsNumber: true } v ? (float)v.Number : fallback;

    /// <summary>
    /// Round-trip format and invariant culture, so the text reads back as the same float and has a
    /// dot on each system.
    /// </summary>
    private static ContentNode NumberNode(float v, int line) => new(NodeKind.Number, line) { Text = v.ToString("R", CultureInfo.InvariantCulture) };

    private static string DidYouMean(string name, IEnumerable<string> candidates)
        => Text.Closest(name, candidates) is { } close ? $" (did you mean '{close}'?)" : "";

    /// <summary>
    /// Only records the error; the caller has to stop or skip by itself.
    /// </summary>
    private void Error(string file, int line, string place, string message)
        => _entry.Errors.Add(new ContentError(file, line, null, null, null, place.Length == 0 ? message : place + ": " + message));

    // A problem that makes later lines fail (a refused tileset, template or image, a map that cannot be read): listed first.
    private void Cause(string file, int line, string place, string message)
        => _causes.Add(new ContentError(file, line, null, null, null, place.Length == 0 ? message : place + ": " + message));

    /// <summary>
    /// A property that passed ReadProperties: Value fits Type, and Line is where the property
    /// starts in its file.
    /// </summary>
    private readonly record struct TiledProperty(string Name, string Type, ContentNode Value, int Line);
}
