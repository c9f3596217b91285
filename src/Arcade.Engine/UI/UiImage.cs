using Arcade.Engine.Rendering;

namespace Arcade.Engine.UI;

/// <summary>An image filling its element's box: a sprite tinted by <see cref="color"/>, or a flat colour when there is no
/// sprite. The fill fraction cuts it down from one side or as a pie slice, for bars and countdowns.</summary>
public sealed class UiImage : Component
{
    /// <summary>The picture, or null for a flat colour.</summary>
    public Sprite? sprite;

    /// <summary>Colour (multiplies the sprite).</summary>
    public Color color = Color.White;

    /// <summary>How <see cref="FillAmount"/> cuts the image.</summary>
    public ImageFillMethod fillMethod;

    /// <summary>Where the fill starts: see <see cref="ImageFillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>Radial fills run clockwise.</summary>
    public bool fillClockwise = true;

    /// <summary>Stops the pointer reaching what lies under this image.</summary>
    public bool blocksPointer = true;

    /// <summary>Keeps the sprite's proportions inside the box.</summary>
    public bool preserveAspect;

    [EditorSet] private float fillAmount = 1f;

    /// <summary>The drawn fraction, 0..1; values outside are clamped when set.</summary>
    public float FillAmount
    {
        get => Clamp01(fillAmount);
        set => fillAmount = Clamp01(value);
    }

    /// <summary>The look of the control using this image (hover, pressed, disabled), multiplied into <see cref="color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => color * Tint;

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
