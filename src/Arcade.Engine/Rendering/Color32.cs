namespace Arcade.Engine.Rendering;

/// <summary>A colour with 8-bit channels (RGBA8), the pixel format of <see cref="Texture"/>.</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red, 0..255.</summary>
    public byte r;
    /// <summary>Green, 0..255.</summary>
    public byte g;
    /// <summary>Blue, 0..255.</summary>
    public byte b;
    /// <summary>Alpha, 0..255 (255 is opaque).</summary>
    public byte a;

    /// <summary>A pixel from 0..255 channels.</summary>
    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Fully transparent black.</summary>
    public static Color32 Clear => default;

    /// <summary>Opaque white.</summary>
    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>The float form.</summary>
    public readonly Color ToColor() => Color.FromRgba(r, g, b, a);

    /// <summary>Converts from the float form.</summary>
    public static implicit operator Color32(Color c) => c.ToColor32();

    /// <summary>Converts to the float form.</summary>
    public static implicit operator Color(Color32 c) => c.ToColor();

    /// <summary>Exact channel equality.</summary>
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    /// <summary>Exact channel inequality.</summary>
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    /// <inheritdoc/>
    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    /// <inheritdoc/>
    public override readonly string ToString() => $"#{r:x2}{g:x2}{b:x2}{a:x2}";
}
