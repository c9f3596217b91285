using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted by <see cref="color"/>; higher <see cref="Renderer2D.sortingOrder"/>
/// draws on top.</summary>
public sealed class SpriteRenderer : Renderer2D
{
    /// <summary>The image; nothing is drawn when null.</summary>
    public Sprite? sprite;

    /// <summary>Tint multiplied with the sprite's pixels; alpha fades it.</summary>
    public Color color = Color.White;

    /// <summary>Mirror left to right (around the pivot).</summary>
    public bool flipX;

    /// <summary>Mirror top to bottom (around the pivot).</summary>
    public bool flipY;

    /// <summary>Repeat the picture one above another along y to fill the view (a backdrop repeated both ways).</summary>
    public bool repeatY;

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
