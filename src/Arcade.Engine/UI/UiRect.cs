using System.Numerics;

namespace Arcade.Engine.UI;

/// <summary>The rectangle of a user-interface element, laid out inside its parent's: the anchors pick a box as fractions
/// of the parent (equal anchors pick a point), <see cref="sizeDelta"/> is added to that box's size,
/// <see cref="anchoredPosition"/> moves the pivot from its place in the box. The parent is the nearest element above
/// in the hierarchy, or the canvas. Units are canvas units; +y is up.</summary>
public sealed class UiRect : Component
{
    /// <summary>Bottom-left anchor, as fractions of the parent's size.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Top-right anchor, as fractions of the parent's size.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle, as fractions of its size, that <see cref="anchoredPosition"/> places.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its place in the anchor box.</summary>
    public Vector2 anchoredPosition;

    /// <summary>How much larger than the anchor box this rectangle is (its size when both anchors are equal).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The laid-out box in canvas units (as of the last layout).</summary>
    public UiBounds Bounds { get; internal set; }

    /// <summary>The laid-out box in screen pixels, origin bottom-left (as of the last layout).</summary>
    public UiBounds ScreenBounds { get; internal set; }

    /// <summary>The canvas that laid this element out last, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The laid-out size in canvas units.</summary>
    public Vector2 Size => Bounds.Size;

    /// <summary>Sets both anchors, the pivot and the offsets in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
    }

    /// <summary>Makes this element fill its parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>The box of this element inside <paramref name="parent"/>.</summary>
    public UiBounds LayOut(in UiBounds parent) => LayOut(parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

    /// <summary>The box that the given anchors, pivot and offsets pick inside <paramref name="parent"/>.</summary>
    public static UiBounds LayOut(in UiBounds parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Vector2 boxMin = parent.PointAt(anchorMin);
        Vector2 boxMax = parent.PointAt(anchorMax);
        Vector2 size = boxMax - boxMin + sizeDelta;
        Vector2 pivotAt = boxMin + (boxMax - boxMin) * pivot + anchoredPosition;
        Vector2 min = pivotAt - size * pivot;
        return new UiBounds(min, min + size);
    }
}
