namespace Arcade.Engine.Rendering;

/// <summary>How a texture is sampled when drawn larger or smaller than its pixels.</summary>
public enum TextureFilter
{
    /// <summary>Nearest pixel: crisp pixel art.</summary>
    Point,
    /// <summary>Blends neighbouring pixels: smooth gradients and particles.</summary>
    Bilinear,
}
