using Arcade.Engine;

namespace Arcade.Game.Frontend;

/// <summary>Which control of each remembering menu had the focus last, kept by the world across scene loads, so a
/// menu opened again (the front door after leaving a game's menu) focuses the button the player last used there.</summary>
public sealed class FocusMemory : WorldSystem
{
    private readonly Dictionary<string, string> _last = new(StringComparer.Ordinal);

    /// <summary>Notes that the control at <paramref name="controlPath"/> had the focus in <paramref name="menu"/>.</summary>
    public void Keep(string menu, string controlPath) => _last[menu] = controlPath;

    /// <summary>The path of the control of <paramref name="menu"/> that had the focus last, or null.</summary>
    public string? Last(string menu) => _last.TryGetValue(menu, out var path) ? path : null;
}
