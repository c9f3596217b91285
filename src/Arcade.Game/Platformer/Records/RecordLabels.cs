using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Game.Platformer.Records;

/// <summary>The labels the times screens lay out in code: a centred box at a place in its parent.</summary>
internal static class RecordLabels
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="at"/> of its parent, without a label.</summary>
    public static SceneObject Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = SceneObject.Create(name, parent);
        o.AddComponent<UiRect>().Set(Centre, Centre, Centre, at, size);
        return o;
    }

    /// <summary>A one-line label in a box of <paramref name="size"/> centred at <paramref name="at"/> of its parent.</summary>
    public static Label Add(Transform parent, string name, Vector2 at, Vector2 size, TextAlignment alignment, int fontSize, Color color, string text = "")
    {
        var label = Box(parent, name, at, size).AddComponent<Label>();
        label.text = text;
        label.alignment = alignment;
        label.fontSize = fontSize;
        label.color = color;
        label.wrap = false;
        return label;
    }
}
