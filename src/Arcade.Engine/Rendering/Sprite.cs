using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>A region of a texture drawn as a 2D image. The pivot (0..1 of the region, 0,0 bottom-left) sits at the
/// renderer's position; <see cref="PixelsPerUnit"/> texture pixels make one world unit.</summary>
public sealed class Sprite : ISharedAsset
{
    /// <summary>A sprite showing <paramref name="region"/> of <paramref name="texture"/>.</summary>
    public Sprite(Texture texture, PixelRect region, Vector2 pivot, float pixelsPerUnit = 16f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!region.FitsIn(texture.Width, texture.Height))
            throw new ArgumentOutOfRangeException(nameof(region), $"{region} is outside the {texture.Width}×{texture.Height} texture '{texture.Name}'.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite showing the whole of <paramref name="texture"/>, pivot in the centre.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 16f, string? name = null)
        => new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    /// <summary>A name for logs, animation clips and debugging.</summary>
    public string Name { get; }

    /// <summary>The texture the pixels come from.</summary>
    public Texture Texture { get; }

    /// <summary>The region of <see cref="Texture"/> in pixels (top-left origin).</summary>
    public PixelRect Region { get; }

    /// <summary>The point of the region placed at the renderer's position: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>The local-space bottom-left corner of the drawn quad (before flipping and the transform).</summary>
    public Vector2 LocalMin => -Pivot * Size;

    /// <summary>The local-space top-right corner of the drawn quad.</summary>
    public Vector2 LocalMax => (Vector2.One - Pivot) * Size;

    /// <summary>Texture coordinates (0..1, top-left origin) of the region's top-left corner.</summary>
    public Vector2 UvMin => new((float)Region.X / Texture.Width, (float)Region.Y / Texture.Height);

    /// <summary>Texture coordinates (0..1, top-left origin) of the region's bottom-right corner.</summary>
    public Vector2 UvMax => new((float)Region.Right / Texture.Width, (float)Region.Bottom / Texture.Height);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
