/*
 * Turns keyed data records into one JSON text and rebuilds them from it. Writing goes from Write
 * through CanWrite and KindOf to WriteValue; reading goes from Read through ReadRecord and TypeOf
 * to ReadValue, and ends in a record created by reflection. Both directions share the Kinds table,
 * which ties each word in the file to exactly one .NET type. Nothing is kept between calls, and
 * the text is handed over as a string, so storing it is the caller's work.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Arcade.Kits.Platformer.Persistence;

/// <summary>Writes data records to the save file and reads them back. Only a fixed set of value types is known
/// (numbers, texts, flags, 2D and 3D vectors, and lists, arrays or sets of texts and integers): the file names a
/// value's kind by a short word of this list, never by a .NET type name, so an edited file cannot make the game
/// create arbitrary types.</summary>
internal static class DataRecordCodec
{
    /// <summary>
    /// Written at the top of the text and compared exactly by Read, so raising it makes Read refuse
    /// texts written with the earlier number.
    /// </summary>
    public const int Format = 1;

    /// <summary>Most items one list, array or set of a save may hold: far more than a game keeps, few enough that
    /// loading them stays quick.</summary>
    public const int MaxItems = 10_000;

    /// <summary>
    /// Looked up by type when writing and by word when reading, so both columns must stay free of
    /// duplicates. A new row also needs an arm in ReadValue and a case in WriteValue that fits its
    /// type; changing a word makes saves that contain it fail as an unknown value type.
    /// </summary>
    private static readonly (string Kind, Type Type)[] Kinds =
    {
        ("bool", typeof(bool)), ("int", typeof(int)), ("long", typeof(long)), ("float", typeof(float)),
        ("double", typeof(double)), ("string", typeof(string)), ("vector2", typeof(Vector2)), ("vector3", typeof(Vector3)),
        ("stringSet", typeof(HashSet<string>)), ("stringList", typeof(List<string>)), ("stringArray", typeof(string[])),
        ("intSet", typeof(HashSet<int>)), ("intList", typeof(List<int>)), ("intArray", typeof(int[])),
    };

    /// <summary>True when every value of <paramref name="record"/> can be written.</summary>
    public static bool CanWrite(DataRecord record)
    {
        // Goes by the declared types, not the values held, so a null in a string slot is still
        // writable, while one slot of an unlisted type rules out the whole record.
        for (int i = 0; i < record.Count; i++)
            if (KindOf(record.ValueType(i)) is null) return false;
        return true;
    }

    /// <summary>The file text for the records (those that <see cref="CanWrite"/> accepts), keys in order.</summary>
    public static string Write(IEnumerable<KeyValuePair<string, DataRecord>> records)
    {
        using var stream = new MemoryStream();
        // The writer has its own inner scope because disposing it flushes its buffer; the stream
        // must not be read before that.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("records");
            // Ordinal order keeps the key order independent of the source's enumeration order and
            // of the machine's culture.
            foreach (var (tag, record) in records.OrderBy(r => r.Key, StringComparer.Ordinal))
            {
                // A record of an unlisted type is left out without an error. This check is also
                // what makes the non-null assertion on KindOf below hold.
                if (!CanWrite(record)) continue;
                // Each record becomes an array of typed values: a DataRecord<bool> holding true
                // under the key "door" gives "door": [{"type": "bool", "value": true}].
                w.WriteStartArray(tag);
                for (int i = 0; i < record.Count; i++) WriteValue(w, KindOf(record.ValueType(i))!, record.GetValue(i));
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The records in <paramref name="text"/>. Throws <see cref="JsonException"/> or
    /// <see cref="FormatException"/> naming what is wrong.</summary>
    public static Dictionary<string, DataRecord> Read(string text)
    {
        // Malformed JSON throws JsonException here. The elements read below are only valid until
        // the document is disposed, so ReadValue must return finished values and collections, not
        // lazy sequences over them.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file holds no save data");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != Format)
            throw new FormatException($"it is not a save file of format {Format}");
        if (!root.TryGetProperty("records", out var records) || records.ValueKind != JsonValueKind.Object)
            throw new FormatException("it has no records");
        var result = new Dictionary<string, DataRecord>(StringComparer.Ordinal);
        foreach (var entry in records.EnumerateObject())
        {
            try
            {
                // Assigning through the indexer means that, for a key appearing twice in the file,
                // the last one wins instead of throwing.
                result[entry.Name] = ReadRecord(entry.Value);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or KeyNotFoundException)
            {
                // Missing properties, wrong JSON kinds and numbers out of range surface as
                // different exceptions; they are folded into FormatException, the type callers are
                // told to expect, with the record's key added. One bad record ends the whole read,
                // so no partial result is returned.
                throw new FormatException($"record '{entry.Name}': {ex.Message}", ex);
            }
        }
        return result;
    }

    private static DataRecord ReadRecord(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new FormatException("not a list of values");
        int n = array.GetArrayLength();
        if (n is < 1 or > 3) throw new FormatException($"{n} values (a record holds 1 to 3)");
        var types = new Type[n];
        var values = new object?[n];
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            string kind = item.GetProperty("type").GetString() ?? throw new FormatException("a value without a type");
            var type = TypeOf(kind) ?? throw new FormatException($"unknown value type '{kind}'");
            types[i] = type;
            values[i] = ReadValue(kind, item.GetProperty("value"));
            i++;
        }
        // The number of values picks the record class and their kinds fill its type parameters: an
        // "int" followed by a "string" gives DataRecord<int, string>. The limit of 1 to 3 checked
        // above matches these three classes and must grow with them.
        var generic = n switch { 1 => typeof(DataRecord<>), 2 => typeof(DataRecord<,>), _ => typeof(DataRecord<,,>) };
        // The types come from the fixed list above, never from the file's text.
        return (DataRecord)Activator.CreateInstance(generic.MakeGenericType(types), values)!;
    }

    private static string? KindOf(Type type)
    {
        // Compares types exactly, so a slot declared as IList<string> or int? has no kind even
        // when the value inside it would fit one.
        foreach (var (kind, t) in Kinds) if (t == type) return kind;
        return null;
    }

    private static Type? TypeOf(string kind)
    {
        foreach (var (k, t) in Kinds) if (k == kind) return t;
        return null;
    }

    private static void WriteValue(Utf8JsonWriter w, string kind, object? value)
    {
        w.WriteStartObject();
        w.WriteString("type", kind);
        w.WritePropertyName("value");
        // The shape follows the runtime value, while the kind word came from the declared type.
        // Null is handled first, so the default case can call GetType without a check.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int n: w.WriteNumberValue(n); break;
            case long n: w.WriteNumberValue(n); break;
            case float f: WriteFloat(w, f); break;
            case double d: WriteDouble(w, d); break;
            case string s: w.WriteStringValue(s); break;
            case Vector2 v:
                w.WriteStartArray(); WriteFloat(w, v.X); WriteFloat(w, v.Y); w.WriteEndArray();
                break;
            case Vector3 v:
                w.WriteStartArray(); WriteFloat(w, v.X); WriteFloat(w, v.Y); WriteFloat(w, v.Z); w.WriteEndArray();
                break;
            case IEnumerable<string> texts:
                w.WriteStartArray();
                foreach (var s in texts.OrderBy(s => s, StringComparer.Ordinal)) w.WriteStringValue(s);
                w.WriteEndArray();
                break;
            case IEnumerable<int> numbers:
                w.WriteStartArray();
                // A set has no order of its own, so it is sorted to give equal sets equal text; in
                // lists and arrays the position carries meaning and is kept. The numbers 3, 1 are
                // written as 1, 3 from a set but as 3, 1 from a list.
                foreach (var n in value is HashSet<int> ? numbers.Order() : numbers) w.WriteNumberValue(n);
                w.WriteEndArray();
                break;
            default: throw new InvalidOperationException($"no way to write a {value.GetType().Name}");
        }
        w.WriteEndObject();
    }

    // JSON has no NaN or infinity; those are kept as text.
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // For example, NaN is written as the text "NaN", and ReadFloat parses it back when it
        // meets a string in place of a number. Both sides use the invariant culture, so a save can
        // move between machines with different language settings.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static object? ReadValue(string kind, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Value types have no null to return, so they are refused here; texts and collections
            // come back as null, matching what WriteValue writes for them.
            if (kind is "bool" or "int" or "long" or "float" or "double" or "vector2" or "vector3") throw new FormatException($"a {kind} cannot be empty");
            return null;
        }
        // The arms share no common type, so each result is boxed as its own type: an int stays an
        // int and is not widened to double, which keeps it in line with the type ReadRecord chose
        // for the slot.
        return kind switch
        {
            "bool" => e.GetBoolean(),
            "int" => e.GetInt32(),
            "long" => e.GetInt64(),
            "float" => ReadFloat(e),
            "double" => e.ValueKind == JsonValueKind.String ? double.Parse(e.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : e.GetDouble(),
            "string" => e.GetString(),
            "vector2" => new Vector2(ReadFloat(Component(e, 0, 2)), ReadFloat(Component(e, 1, 2))),
            "vector3" => new Vector3(ReadFloat(Component(e, 0, 3)), ReadFloat(Component(e, 1, 3)), ReadFloat(Component(e, 2, 3))),
            "stringSet" => new HashSet<string>(Texts(e), StringComparer.Ordinal),
            "stringList" => Texts(e).ToList(),
            "stringArray" => Texts(e).ToArray(),
            "intSet" => new HashSet<int>(Numbers(e)),
            "intList" => Numbers(e).ToList(),
            "intArray" => Numbers(e).ToArray(),
            _ => throw new FormatException($"unknown value type '{kind}'"),
        };
    }

    private static float ReadFloat(JsonElement e)
        => e.ValueKind == JsonValueKind.String ? float.Parse(e.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : e.GetSingle();

    // One number of a vector, which must have exactly its own count of them.
    private static JsonElement Component(JsonElement e, int index, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new FormatException($"a vector{count} needs {count} numbers");
        return e[index];
    }

    private static JsonElement Items(JsonElement e)
    {
        // Exactly 10,000 items pass and 10,001 are refused. GetArrayLength throws
        // InvalidOperationException on anything but an array, which Read reports as a
        // FormatException.
        if (e.GetArrayLength() > MaxItems) throw new FormatException($"a list of {e.GetArrayLength()} items (a save keeps at most {MaxItems})");
        return e;
    }

    private static IEnumerable<string> Texts(JsonElement e)
    {
        // Being an iterator, this runs, size check included, only when the caller enumerates it.
        // ReadValue does so at once by building the collection, so errors still arise inside the
        // try block of Read.
        foreach (var item in Items(e).EnumerateArray()) yield return item.GetString() ?? throw new FormatException("an empty text in a list");
    }

    private static IEnumerable<int> Numbers(JsonElement e)
    {
        // A fraction or a number outside the int range throws FormatException here instead of
        // being rounded or cut.
        foreach (var item in Items(e).EnumerateArray()) yield return item.GetInt32();
    }
}
