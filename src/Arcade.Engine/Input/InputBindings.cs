using System.Text.Json;
using System.Text.Json.Serialization;

namespace Arcade.Engine.Input;

/// <summary>The set of named buttons and axes. Plain data: change it at run time (the input system reads it every
/// frame) and save or load it with <see cref="ToJson"/> and <see cref="FromJson"/>.</summary>
public sealed class InputBindings
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The bindings, in order; a name bound twice answers with the first.</summary>
    public List<InputBinding> Bindings { get; set; } = new();

    /// <summary>The binding named <paramref name="name"/>, or null.</summary>
    public InputBinding? Find(string name)
    {
        for (int i = 0; i < Bindings.Count; i++) if (Bindings[i].Name == name) return Bindings[i];
        return null;
    }

    /// <summary>Adds <paramref name="binding"/>, replacing one of the same name.</summary>
    public void Set(InputBinding binding)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            if (Bindings[i].Name == binding.Name) { Bindings[i] = binding; return; }
        }
        Bindings.Add(binding);
    }

    /// <summary>Removes the binding named <paramref name="name"/>; false when there was none.</summary>
    public bool Remove(string name)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            if (Bindings[i].Name == name) { Bindings.RemoveAt(i); return true; }
        }
        return false;
    }

    /// <summary>A deep copy.</summary>
    public InputBindings Clone()
    {
        var copy = new InputBindings();
        for (int i = 0; i < Bindings.Count; i++) copy.Bindings.Add(Bindings[i].Clone());
        return copy;
    }

    /// <summary>The bindings as JSON text (enumerations by name).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads bindings written by <see cref="ToJson"/>; throws <see cref="JsonException"/> on text that is not.</summary>
    public static InputBindings FromJson(string json)
    {
        var result = JsonSerializer.Deserialize<InputBindings>(json, Json) ?? throw new JsonException("No bindings in the text.");
        for (int i = 0; i < result.Bindings.Count; i++)
        {
            if (result.Bindings[i] is null || string.IsNullOrEmpty(result.Bindings[i].Name)) throw new JsonException($"Binding {i} has no name.");
        }
        return result;
    }

    // The engine binds no names of its own; the game gives its key map when it wires the engine.
    private static InputBindings s_defaults = new();

    /// <summary>Makes a copy of <paramref name="defaults"/> the bindings every new input system and every fresh set of
    /// settings starts with.</summary>
    public static void UseAsDefaults(InputBindings defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        s_defaults = defaults.Clone();
    }

    /// <summary>A fresh copy of the bindings every game starts with (none until the game gives them).</summary>
    public static InputBindings CreateDefaults() => s_defaults.Clone();
}
