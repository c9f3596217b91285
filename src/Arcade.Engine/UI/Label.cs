using Arcade.Engine.Rendering;

namespace Arcade.Engine.UI;

/// <summary>A text label drawn in its element's box: the backend measures and wraps it with its font.</summary>
public sealed class Label : Component
{
    /// <summary>The text shown; '\n' starts a new line.</summary>
    public string text = "";

    /// <summary>Font size in canvas units.</summary>
    public int fontSize = 14;

    /// <summary>Text colour.</summary>
    public Color color = Color.Black;

    /// <summary>Where the text sits in the box.</summary>
    public TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>Breaks lines that are wider than the box at spaces.</summary>
    public bool wrap = true;

    /// <summary>Heavier letters.</summary>
    public bool bold;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;
}
