using System.Text.Json;

namespace Arcade.Engine.Web;

/// <summary>Reads a JSON object into a new instance whose fields have the members' names.</summary>
public static class JsonReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>A new <typeparamref name="T"/> with the members of the JSON object in <paramref name="json"/>; members
    /// without a field of the same name are ignored. Throws <see cref="JsonException"/> for text that is not such an object.</summary>
    public static T FromJson<T>(string json) where T : new()
        => JsonSerializer.Deserialize<T>(json, Options) ?? new T();
}
