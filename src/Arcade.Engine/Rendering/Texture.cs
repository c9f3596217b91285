namespace Arcade.Engine.Rendering;

/// <summary>An RGBA8 pixel buffer made in code. Rows run top to bottom (pixel 0 is the top-left one).
/// Every change bumps <see cref="Version"/> so the backend knows to upload the pixels again.</summary>
public sealed class Texture : ISharedAsset
{
    private readonly Color32[] _pixels;

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> transparent pixels.</summary>
    public Texture(int width, int height, string name = "texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    /// <summary>A texture holding a copy of <paramref name="pixels"/> (row-major, top row first).</summary>
    public Texture(int width, int height, ReadOnlySpan<Color32> pixels, string name = "texture") : this(width, height, name)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels for {width}×{height}, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Counts changes to the pixels, filter or wrap; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>How the texture is sampled; point for pixel art.</summary>
    public TextureFilter Filter
    {
        get;
        set { if (field != value) { field = value; Version++; } }
    } = TextureFilter.Point;

    /// <summary>True to tile the texture when drawn beyond its edges (scrolling backgrounds); false clamps.</summary>
    public bool Repeat
    {
        get;
        set { if (field != value) { field = value; Version++; } }
    }

    /// <summary>The pixels, read-only (row-major, top row first). The backend uploads these.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    /// <summary>The pixels for bulk writing; call <see cref="MarkChanged"/> when done.</summary>
    public Span<Color32> PixelsForWriting => _pixels;

    /// <summary>Says the pixels changed after writing through <see cref="PixelsForWriting"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (0 is the top row).</summary>
    public Color32 GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Sets one pixel.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        _pixels[Index(x, y)] = color;
        Version++;
    }

    /// <summary>Sets every pixel to <paramref name="color"/>.</summary>
    public void Fill(Color32 color)
    {
        _pixels.AsSpan().Fill(color);
        Version++;
    }

    /// <summary>Replaces all pixels with <paramref name="pixels"/> (row-major, top row first).</summary>
    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture '{Name}'.");
        return y * Width + x;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Width}×{Height})";
}
