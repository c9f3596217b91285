using System.Numerics;

namespace Arcade.Engine.UI;

/// <summary>The root of a user interface drawn over the game. Everything below it is laid out in canvas units, which
/// the canvas scales to the screen so a layout made for <see cref="referenceResolution"/> fits any window. Canvases
/// with a higher <see cref="sortingOrder"/> are drawn on top and get the pointer first. The canvas's own
/// <see cref="UiRect"/>, if any, always covers the whole layout area (<see cref="UiSystem.LayoutArea"/>: the screen, or
/// the enlarged picture in a pixel-perfect scene); a canvas inside another is laid out as part of it.</summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size the layout was made for, in canvas units.</summary>
    public Vector2 referenceResolution = new(800f, 600f);

    /// <summary>How the canvas scales to the screen.</summary>
    public CanvasScaleMode scaleMode = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the screen's width, 1 its height, between blends.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Drawing order among canvases: higher is on top.</summary>
    public int sortingOrder;

    [RuntimeOnly] internal long _order;

    /// <summary>Pixels per canvas unit (as of the last layout).</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units: the layout area divided by <see cref="Scale"/>.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The scale for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float s;
        switch (scaleMode)
        {
            case CanvasScaleMode.ConstantPixelSize:
                s = scaleFactor;
                break;
            case CanvasScaleMode.Fit:
                s = MathF.Min(screen.X / Safe(referenceResolution.X), screen.Y / Safe(referenceResolution.Y));
                break;
            default:
            {
                // Blend in log space, so a screen twice as wide and half as high as the reference keeps scale 1 at 0.5.
                float w = MathF.Log2(screen.X / Safe(referenceResolution.X));
                float h = MathF.Log2(screen.Y / Safe(referenceResolution.Y));
                float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                s = MathF.Pow(2f, w + (h - w) * t);
                break;
            }
        }
        return float.IsFinite(s) && s > 0f ? s : 1f;
    }

    private static float Safe(float v) => v > 0f ? v : 1f;

    /// <inheritdoc/>
    protected internal override void OnEnabled() => UiSystem.Of(this).AddCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => SceneObject.World?.GetSystem<UiSystem>()?.RemoveCanvas(this);
}
