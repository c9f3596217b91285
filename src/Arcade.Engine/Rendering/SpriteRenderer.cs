using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted by <see cref="color"/>; higher <see cref="sortingOrder"/>
/// draws on top.</summary>
public sealed class SpriteRenderer : Component, IRenderListMember
{
    /// <summary>The image; nothing is drawn when null.</summary>
    public Sprite? sprite;

    /// <summary>Tint multiplied with the sprite's pixels; alpha fades it.</summary>
    public Color color = Color.White;

    /// <summary>Mirror left to right (around the pivot).</summary>
    public bool flipX;

    /// <summary>Mirror top to bottom (around the pivot).</summary>
    public bool flipY;

    /// <summary>Draw order within the sorting layer: higher is drawn later, on top.</summary>
    public int sortingOrder;

    /// <summary>The sorting layer this is drawn in, by name (see <see cref="SortingLayers"/>); empty means the first
    /// layer. The layer comes before <see cref="sortingOrder"/> in the draw order.</summary>
    [SortingLayerName]
    public string sortingLayer = "";

    private string? _layerName;
    private int _layerIndex, _layerVersion;

    /// <summary>The position of <see cref="sortingLayer"/> in the project's order, back to front (unknown names sort first).</summary>
    public int SortingLayerIndex => SortingLayers.Resolve(sortingLayer, ref _layerName, ref _layerIndex, ref _layerVersion);

    /// <summary>How far this moves with the camera, per axis: (1, 1) is fixed in the world, (0, 0) stays put on the
    /// screen, between is a background (or foreground, above 1) scrolling at that fraction of the camera's motion.</summary>
    public Vector2 parallax = Vector2.One;

    /// <summary>Repeat the picture side by side along x to fill the view, for backgrounds that scroll without end.</summary>
    public bool repeatX;

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>Increases each time a render component goes live: the tie-break for equal sorting orders, so drawing order stays steady.</summary>
    public long DrawSequence { get; private set; }

    long IRenderListMember.DrawSequence { get => DrawSequence; set => DrawSequence = value; }

    /// <summary>The quad to draw in the object's local x–y plane, flips applied: corners <paramref name="min"/> (bottom-left)
    /// and <paramref name="max"/> (top-right) in world units, and the texture coordinates (0..1, top-left origin) for those
    /// corners. A flip mirrors the quad around the pivot and swaps the texture coordinates, so
    /// <paramref name="uvMin"/> may exceed <paramref name="uvMax"/>. False when there is no sprite.</summary>
    public bool TryGetLocalQuad(out Vector2 min, out Vector2 max, out Vector2 uvMin, out Vector2 uvMax)
    {
        var s = sprite;
        if (s is null)
        {
            min = max = uvMin = uvMax = default;
            return false;
        }
        min = s.LocalMin;
        max = s.LocalMax;
        // Texture rows run downwards, so the bottom-left corner samples the region's bottom-left texel: (left, bottom).
        uvMin = new Vector2(s.UvMin.X, s.UvMax.Y);
        uvMax = new Vector2(s.UvMax.X, s.UvMin.Y);
        if (flipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
            (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        }
        if (flipY)
        {
            (min.Y, max.Y) = (-max.Y, -min.Y);
            (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        }
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).SpriteRenderers.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).SpriteRenderers.Remove(this);
}
