/*
 * Reflection drives the filling: Fill looks up a public field for each JSON property and lets
 * TryConvert turn the value into the field's type. The two call each other for arrays of records,
 * so nesting can go as deep as the field types allow. Scene references take another way: Fill
 * passes their path text to a callback, and ReferenceValue later picks what the field should hold
 * once the object is known. Problems are appended to the caller's error list with a path such as
 * "clips[2].speed", and reading goes on, so one pass can report several mistakes. A field whose
 * value is refused keeps what it held before.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Timeline;

/// <summary>Fills the public fields of a plain record from a JSON object, as content files write values: numbers,
/// bools, texts, enums by name, colours ("#rrggbb[aa]" or [r, g, b(, a)]), vectors as arrays, arrays of records, and
/// scene-object references as path texts (handed to the caller). Every problem becomes an error.</summary>
public static class RecordJson
{
    /// <summary>The options every timeline and information file is read with (comments and trailing commas allowed).</summary>
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Called for a reference field: the record, the field, the path text and where it was written.</summary>
    public delegate void ReferenceFound(object record, FieldInfo field, string path, string where);

    /// <summary>Resolves an asset value written as <c>{"recipe": "Name"}</c> for a field of the given type, or null.</summary>
    public delegate object? AssetLookup(string kind, string name, Type type);

    /// <summary>Sets <paramref name="record"/>'s fields from <paramref name="values"/>.</summary>
    public static void Fill(object record, JsonElement values, string file, string where, List<ContentError> errors,
        ReferenceFound? reference = null, AssetLookup? asset = null)
    {
        // EnumerateObject throws on other kinds, so the record is left as it is and one error is
        // listed.
        if (values.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, 0, null, null, where, "expected an object of field values"));
            return;
        }
        var type = record.GetType();
        // Properties come in the order written. A name that appears twice is set twice, and the
        // last valid value stays.
        foreach (var p in values.EnumerateObject())
        {
            // The path grows with the nesting: where "clips[2]" and property "speed" give
            // "clips[2].speed", while an empty where gives just "speed".
            string at = where.Length == 0 ? p.Name : where + "." + p.Name;
            // The lookup is case-sensitive and finds public instance fields only, so properties,
            // statics and private fields count as unknown names.
            var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
            {
                errors.Add(new ContentError(file, 0, null, type.Name, at, $"'{type.Name}' has no field '{p.Name}'"));
                continue;
            }
            if (IsReference(field.FieldType))
            {
                // Null means no reference: the callback is not called and the field keeps its
                // default.
                if (p.Value.ValueKind == JsonValueKind.Null) continue;
                // The kind is tested first because GetString throws on numbers, lists and objects.
                if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0)
                {
                    errors.Add(new ContentError(file, 0, null, type.Name, at, "expected the path of a scene object"));
                    continue;
                }
                // The field is not set here. The callback gets everything needed to set it later,
                // as TimelineDirector.Bind does with the path, the field and ReferenceValue.
                if (reference is null) errors.Add(new ContentError(file, 0, null, type.Name, at, "scene references cannot be set here"));
                else reference(record, field, p.Value.GetString()!, at);
                continue;
            }
            // TryConvert has already listed the error when it answers false, so nothing more is
            // reported here.
            if (TryConvert(p.Value, field.FieldType, file, at, errors, reference, asset, out var value)) field.SetValue(record, value);
        }
    }

    /// <summary>True for field types that point at scene objects.</summary>
    public static bool IsReference(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>The scene object's <paramref name="field"/> should hold for <paramref name="target"/>, or null when it has no such component.</summary>
    public static object? ReferenceValue(Type field, SceneObject target)
    {
        // SceneObject and Transform are answered directly from the target; the remaining reference
        // types are looked up as components on it.
        if (field == typeof(SceneObject)) return target;
        if (field == typeof(Transform)) return target.Transform;
        return target.GetComponent(field);
    }

    /// <summary>
    /// The first branch that matches the field's type decides. It sets either value or problem, and
    /// the end of the method turns a problem into one error and answers false.
    /// </summary>
    private static bool TryConvert(JsonElement v, Type t, string file, string at, List<ContentError> errors,
        ReferenceFound? reference, AssetLookup? asset, out object? value)
    {
        value = null;
        string? problem = null;
        try
        {
            // GetSingle gives infinity for a number too large for a float, such as 1e40, so the
            // finite test refuses it. For int fields TryGetInt32 refuses fractions and overflow,
            // such as 1.5 or 3000000000.
            if (t == typeof(float)) { if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) value = v.GetSingle(); else problem = "expected a number"; }
            else if (t == typeof(int)) { if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) value = i; else problem = "expected an integer"; }
            else if (t == typeof(bool)) { if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) value = v.GetBoolean(); else problem = "expected true or false"; }
            else if (t == typeof(string)) { if (v.ValueKind == JsonValueKind.String) value = v.GetString(); else if (v.ValueKind == JsonValueKind.Null) value = null; else problem = "expected a text"; }
            else if (t.IsEnum)
            {
                // Names are compared exactly before parsing, because Enum.Parse alone would also
                // take numeric texts such as "3" and comma-separated names.
                if (v.ValueKind == JsonValueKind.String && Enum.GetNames(t).Contains(v.GetString())) value = Enum.Parse(t, v.GetString()!);
                else problem = $"expected one of {string.Join(", ", Enum.GetNames(t))}";
            }
            else if (t == typeof(Color))
            {
                // A text is tried as hex first. Otherwise a list of three or four numbers is
                // taken, so [1, 0, 0] becomes red with alpha 1.
                if (v.ValueKind == JsonValueKind.String && Color.TryFromHex(v.GetString(), out var c)) value = c;
                else if (Floats(v, 3, 4) is { } f) value = new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
                else problem = "expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])";
            }
            else if (t == typeof(Vector2)) { if (Floats(v, 2, 2) is { } f) value = new Vector2(f[0], f[1]); else problem = "expected [x, y]"; }
            else if (t == typeof(Vector3)) { if (Floats(v, 3, 3) is { } f) value = new Vector3(f[0], f[1], f[2]); else problem = "expected [x, y, z]"; }
            else if (t.IsArray && t.GetElementType() is { } element && !element.IsPrimitive && element != typeof(string))
            {
                if (v.ValueKind != JsonValueKind.Array) problem = "expected a list";
                else
                {
                    // The array gets its final length up front, one slot for each item in the
                    // list.
                    var list = Array.CreateInstance(element, v.GetArrayLength());
                    int n = 0;
                    foreach (var item in v.EnumerateArray())
                    {
                        // The element type needs a parameterless constructor. A struct works too:
                        // Fill changes the boxed copy, and SetValue then stores it.
                        var made = Activator.CreateInstance(element)!;
                        Fill(made, item, file, $"{at}[{n}]", errors, reference, asset);
                        list.SetValue(made, n++);
                    }
                    // The list is kept even when an item had errors. Those were added by the
                    // nested Fill, and the item stays in its slot with defaults in the refused
                    // fields.
                    value = list;
                }
            }
            else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("recipe", out var recipe) && recipe.ValueKind == JsonValueKind.String)
            {
                // A missing lookup and an unknown name end alike, as a null value and the same
                // error.
                value = asset?.Invoke("recipe", recipe.GetString()!, t);
                if (value is null) problem = $"no {t.Name} recipe named '{recipe.GetString()}'";
            }
            else problem = $"fields of type {t.Name} cannot be set from a file";
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            // Failures thrown by the JSON readers become an ordinary error, so one bad value does
            // not stop the rest of the record.
            problem = ex.Message;
        }
        // Success is judged by problem, not by value: null written for a string field is valid and
        // sets the field to null.
        if (problem is null) return true;
        errors.Add(new ContentError(file, 0, null, null, at, problem + ", got " + Shown(v)));
        return false;
    }

    /// <summary>
    /// Answers null unless the value is a list of min to max finite numbers. The result is as long
    /// as the list, which lets the colour branch see whether alpha was given.
    /// </summary>
    private static float[]? Floats(JsonElement v, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        int n = v.GetArrayLength();
        if (n < min || n > max) return null;
        var f = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) return null;
            f[i++] = e.GetSingle();
        }
        return f;
    }

    /// <summary>
    /// Cuts the raw JSON after 40 characters, so that a large list or object does not fill the
    /// error message.
    /// </summary>
    private static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
