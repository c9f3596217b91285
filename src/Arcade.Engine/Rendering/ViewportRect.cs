namespace Arcade.Engine.Rendering;

/// <summary>The part of the screen a camera draws into, in fractions of the screen (0..1, origin bottom-left).</summary>
public struct ViewportRect : IEquatable<ViewportRect>
{
    /// <summary>Left edge, 0..1.</summary>
    public float x;
    /// <summary>Bottom edge, 0..1.</summary>
    public float y;
    /// <summary>Width, 0..1.</summary>
    public float width;
    /// <summary>Height, 0..1.</summary>
    public float height;

    /// <summary>A viewport from fractions of the screen.</summary>
    public ViewportRect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>The whole screen.</summary>
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <inheritdoc/>
    public readonly bool Equals(ViewportRect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is ViewportRect v && Equals(v);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    /// <summary>Field-wise equality.</summary>
    public static bool operator ==(ViewportRect a, ViewportRect b) => a.Equals(b);

    /// <summary>Field-wise inequality.</summary>
    public static bool operator !=(ViewportRect a, ViewportRect b) => !a.Equals(b);
}
