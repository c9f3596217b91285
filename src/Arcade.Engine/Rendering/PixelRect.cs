namespace Arcade.Engine.Rendering;

/// <summary>A rectangle of whole pixels in a texture: <see cref="X"/>, <see cref="Y"/> is its top-left pixel
/// (texture rows run top to bottom, as in the pixel buffer).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>One past the right column.</summary>
    public int Right => X + Width;

    /// <summary>One past the bottom row.</summary>
    public int Bottom => Y + Height;

    /// <summary>True when the rectangle lies inside a <paramref name="width"/> × <paramref name="height"/> texture.</summary>
    public bool FitsIn(int width, int height) => X >= 0 && Y >= 0 && Width > 0 && Height > 0 && Right <= width && Bottom <= height;
}
