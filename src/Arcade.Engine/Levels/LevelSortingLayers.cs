using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

/// <summary>The sorting layers the map reader puts tile and image layers on when a map layer names none: by its
/// parallax, a layer that scrolls slower than the camera is a background, a faster one a foreground, the rest the
/// level itself. The game names them when it wires the engine; a name that is not a sorting layer (or none) draws on
/// the first layer.</summary>
public static class LevelSortingLayers
{
    /// <summary>The layer of map layers that scroll slower than the camera.</summary>
    public static string Background { get; private set; } = "";

    /// <summary>The layer of map layers that scroll with the camera.</summary>
    public static string Level { get; private set; } = "";

    /// <summary>The layer of map layers that scroll faster than the camera.</summary>
    public static string Foreground { get; private set; } = "";

    /// <summary>Names the three layers.</summary>
    public static void Use(string background, string level, string foreground)
    {
        Background = background ?? "";
        Level = level ?? "";
        Foreground = foreground ?? "";
    }

    /// <summary>The layer of a map layer with <paramref name="parallax"/>, or "" when that one is no sorting layer.</summary>
    internal static string For(System.Numerics.Vector2 parallax)
    {
        string layer = parallax.X < 1f || parallax.Y < 1f ? Background : parallax.X > 1f || parallax.Y > 1f ? Foreground : Level;
        return SortingLayers.IsKnown(layer) ? layer : "";
    }
}
