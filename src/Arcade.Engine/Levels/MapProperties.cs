namespace Arcade.Engine.Levels;

/// <summary>The custom properties the map gives an object that places no template (a spawn point carrying data, say),
/// kept for the game to read: bool, int, float, string, <see cref="Rendering.Color"/>, or for a class-typed property
/// a nested dictionary of its members.</summary>
public sealed class MapProperties : Component
{
    private static readonly IReadOnlyDictionary<string, object> None = new Dictionary<string, object>();

    /// <summary>The properties by name.</summary>
    public IReadOnlyDictionary<string, object> values = None;

    /// <summary>The property <paramref name="name"/> as a <typeparamref name="T"/>, or <paramref name="fallback"/>
    /// when the map does not give it or gives another kind of value.</summary>
    public T Get<T>(string name, T fallback) => values.TryGetValue(name, out var v) && v is T t ? t : fallback;
}
