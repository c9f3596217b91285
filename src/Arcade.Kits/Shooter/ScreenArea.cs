using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Kits.Shooter;

/// <summary>The screen box an on-screen control answers to: its element's laid-out box, or the whole screen when
/// the object has no laid-out element.</summary>
internal static class ScreenArea
{
    public static bool Contains(Component control, Vector2 screenPoint)
    {
        var rect = control.GetComponent<UiRect>();
        if (rect is null) return true;
        var box = rect.ScreenBounds;
        if (box.Width <= 0f || box.Height <= 0f) return true;
        return box.Contains(screenPoint);
    }
}
