namespace Arcade.Engine.Rendering;

/// <summary>The named sorting layers 2D renderers are drawn in, back to front. A renderer's sorting layer comes first
/// in its draw order, then its order within the layer, then its distance from the camera. An empty name means the
/// first layer, so renderers that never name one keep sorting by their order alone. The engine names no layers of its
/// own: the game gives its order with <see cref="UseProjectOrder"/> when it wires the engine.</summary>
public static class SortingLayers
{
    private static string[] s_project = [];
    private static string[] s_names = [];
    private static int s_version = 1;

    /// <summary>The layers in drawing order, back to front.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Moves each time the order changes, so renderers know their cached index is stale.</summary>
    internal static int Version => s_version;

    /// <summary>Replaces the layer order (back to front). Names must be distinct and not empty.</summary>
    public static void Define(IReadOnlyList<string> backToFront)
    {
        s_names = Checked(backToFront);
        s_version++;
    }

    /// <summary>Makes <paramref name="backToFront"/> the project's order, the one <see cref="Reset"/> puts back, and
    /// uses it now. Names must be distinct and not empty.</summary>
    public static void UseProjectOrder(IReadOnlyList<string> backToFront)
    {
        s_project = Checked(backToFront);
        Reset();
    }

    /// <summary>Puts back the project's own order.</summary>
    public static void Reset() => Define(s_project);

    private static string[] Checked(IReadOnlyList<string> backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        var names = new string[backToFront.Count];
        for (int i = 0; i < names.Length; i++)
        {
            var n = backToFront[i];
            if (string.IsNullOrWhiteSpace(n)) throw new ArgumentException("A sorting layer needs a name.", nameof(backToFront));
            if (Array.IndexOf(names, n, 0, i) >= 0) throw new ArgumentException($"Sorting layer '{n}' is named twice.", nameof(backToFront));
            names[i] = n;
        }
        return names;
    }

    /// <summary>True when <paramref name="name"/> is empty or names a layer.</summary>
    public static bool IsKnown(string? name) => string.IsNullOrEmpty(name) || Array.IndexOf(s_names, name) >= 0;

    /// <summary>The position of the layer, back to front; 0 for an empty name, -1 for an unknown one.</summary>
    public static int IndexOf(string? name) => string.IsNullOrEmpty(name) ? 0 : Array.IndexOf(s_names, name);

    /// <summary>The index of <paramref name="name"/>, looked up only when the name or the layer order changed since
    /// the last call: a renderer keeps the two cache fields, so a frame compares one reference instead of strings.
    /// Unknown names sort with the first layer.</summary>
    internal static int Resolve(string? name, ref string? cachedName, ref int cachedIndex, ref int cachedVersion)
    {
        if (ReferenceEquals(name, cachedName) && cachedVersion == s_version) return cachedIndex;
        cachedName = name;
        cachedVersion = s_version;
        cachedIndex = Math.Max(0, IndexOf(name));
        return cachedIndex;
    }
}
