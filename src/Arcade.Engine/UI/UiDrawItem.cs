namespace Arcade.Engine.UI;

/// <summary>One thing to draw for the user interface, in order: which component, its box in screen pixels (origin
/// bottom-left) and its canvas's scale (pixels per canvas unit, for font sizes).</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(UiDrawKind kind, Component component, Canvas canvas, UiBounds bounds, float scale)
    {
        Kind = kind;
        Component = component;
        Canvas = canvas;
        Bounds = bounds;
        Scale = scale;
    }

    /// <summary>What to draw.</summary>
    public UiDrawKind Kind { get; }

    /// <summary>The <see cref="UiImage"/>, <see cref="Label"/> or <see cref="TextInput"/> drawn.</summary>
    public Component Component { get; }

    /// <summary>The canvas it belongs to.</summary>
    public Canvas Canvas { get; }

    /// <summary>Its box in screen pixels, origin bottom-left.</summary>
    public UiBounds Bounds { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>The image, for <see cref="UiDrawKind.Image"/>.</summary>
    public UiImage Image => (UiImage)Component;

    /// <summary>The label, for <see cref="UiDrawKind.Label"/>.</summary>
    public Label Label => (Label)Component;

    /// <summary>The text input, for <see cref="UiDrawKind.Caret"/>.</summary>
    public TextInput TextInput => (TextInput)Component;
}
