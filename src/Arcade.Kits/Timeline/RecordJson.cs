using System.Globalization;
using System.Numerics;
using System.Reflection;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Timeline;

/// <summary>Fills the public fields of a plain record from a JSON object, as content files write values: numbers,
/// bools, texts, enums by name, colours ("#rrggbb[aa]" or [r, g, b(, a)]), vectors as arrays, arrays of records, and
/// scene-object references as path texts (handed to the caller). Every problem becomes an error.</summary>
public static class RecordJson
{
    /// <summary>The root value of a timeline or information file read by the content reader, or null with the error
    /// added (the same "invalid JSON" at its line as every other content file).</summary>
    public static ContentNode? Parse(ReadOnlySpan<byte> json, string file, List<ContentError> errors)
    {
        var root = ContentParser.Parse(json, out var syntax, out int line);
        if (root is null) errors.Add(new ContentError(file, line, null, null, null, syntax!));
        return root;
    }

    /// <summary>Called for a reference field: the record, the field, the path text and where it was written.</summary>
    public delegate void ReferenceFound(object record, FieldInfo field, string path, string where);

    /// <summary>Resolves an asset value written as <c>{"recipe": "Name"}</c> for a field of the given type, or null.</summary>
    public delegate object? AssetLookup(string kind, string name, Type type);

    /// <summary>Sets <paramref name="record"/>'s fields from <paramref name="values"/>, read from <paramref name="json"/>
    /// (which errors quote).</summary>
    public static void Fill(object record, ContentNode values, ReadOnlySpan<byte> json, string file, string where, List<ContentError> errors,
        ReferenceFound? reference = null, AssetLookup? asset = null)
    {
        if (values.Kind != NodeKind.Object)
        {
            errors.Add(new ContentError(file, 0, null, null, where, "expected an object of field values"));
            return;
        }
        var type = record.GetType();
        foreach (var p in values.Properties)
        {
            string at = where.Length == 0 ? p.Name : where + "." + p.Name;
            var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
            {
                errors.Add(new ContentError(file, 0, null, type.Name, at, $"'{type.Name}' has no field '{p.Name}'"));
                continue;
            }
            if (IsReference(field.FieldType))
            {
                if (p.Value.Kind == NodeKind.Null) continue;
                if (p.Value.Kind != NodeKind.String || p.Value.Text.Length == 0)
                {
                    errors.Add(new ContentError(file, 0, null, type.Name, at, "expected the path of a scene object"));
                    continue;
                }
                if (reference is null) errors.Add(new ContentError(file, 0, null, type.Name, at, "scene references cannot be set here"));
                else reference(record, field, p.Value.Text, at);
                continue;
            }
            if (TryConvert(p.Value, json, field.FieldType, file, at, errors, reference, asset, out var value)) field.SetValue(record, value);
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

    private static bool TryConvert(ContentNode v, ReadOnlySpan<byte> json, Type t, string file, string at, List<ContentError> errors,
        ReferenceFound? reference, AssetLookup? asset, out object? value)
    {
        value = null;
        string? problem = null;
        try
        {
            if (t == typeof(float)) { if (Single(v) is { } f) value = f; else problem = "expected a number"; }
            else if (t == typeof(int)) { if (v.Kind == NodeKind.Number && int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) value = i; else problem = "expected an integer"; }
            else if (t == typeof(bool)) { if (v.IsBool) value = v.Flag; else problem = "expected true or false"; }
            else if (t == typeof(string)) { if (v.Kind == NodeKind.String) value = v.Text; else if (v.Kind == NodeKind.Null) value = null; else problem = "expected a text"; }
            else if (t.IsEnum)
            {
                if (v.Kind == NodeKind.String && Enum.GetNames(t).Contains(v.Text)) value = Enum.Parse(t, v.Text);
                else problem = $"expected one of {string.Join(", ", Enum.GetNames(t))}";
            }
            else if (t == typeof(Color))
            {
                if (v.Kind == NodeKind.String && Color.TryFromHex(v.Text, out var c)) value = c;
                else if (Floats(v, 3, 4) is { } f) value = new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
                else problem = "expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])";
            }
            else if (t == typeof(Vector2)) { if (Floats(v, 2, 2) is { } f) value = new Vector2(f[0], f[1]); else problem = "expected [x, y]"; }
            else if (t == typeof(Vector3)) { if (Floats(v, 3, 3) is { } f) value = new Vector3(f[0], f[1], f[2]); else problem = "expected [x, y, z]"; }
            else if (t.IsArray && t.GetElementType() is { } element && !element.IsPrimitive && element != typeof(string))
            {
                if (v.Kind != NodeKind.Array) problem = "expected a list";
                else
                {
                    var list = Array.CreateInstance(element, v.Items.Count);
                    int n = 0;
                    foreach (var item in v.Items)
                    {
                        var made = Activator.CreateInstance(element)!;
                        Fill(made, item, json, file, $"{at}[{n}]", errors, reference, asset);
                        list.SetValue(made, n++);
                    }
                    value = list;
                }
            }
            else if (v.Kind == NodeKind.Object && v.Get("recipe") is { Kind: NodeKind.String } recipe)
            {
                value = asset?.Invoke("recipe", recipe.Text, t);
                if (value is null) problem = $"no {t.Name} recipe named '{recipe.Text}'";
            }
            else problem = $"fields of type {t.Name} cannot be set from a file";
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            problem = ex.Message;
        }
        if (problem is null) return true;
        errors.Add(new ContentError(file, 0, null, null, at, problem + ", got " + Shown(v, json)));
        return false;
    }

    private static float[]? Floats(ContentNode v, int min, int max)
    {
        if (v.Kind != NodeKind.Array) return null;
        int n = v.Items.Count;
        if (n < min || n > max) return null;
        var f = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (Single(v.Items[i]) is not { } e) return null;
            f[i] = e;
        }
        return f;
    }

    /// <summary>A number as a finite float, or null for anything else.</summary>
    public static float? Single(ContentNode v)
    {
        // Read as a float from the text, as written, not rounded twice through a double.
        return v.Kind == NodeKind.Number && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : null;
    }

    /// <summary>A value as the file writes it, cut short after 40 characters: what an error says it got.</summary>
    public static string Shown(ContentNode v, ReadOnlySpan<byte> json)
    {
        string raw = v.RawText(json);
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
