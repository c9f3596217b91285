using System.Numerics;

namespace Arcade.Engine.UI;

/// <summary>An axis-aligned box from <see cref="Min"/> (bottom-left) to <see cref="Max"/> (top-right), +y up.</summary>
public readonly record struct UiBounds(Vector2 Min, Vector2 Max)
{
    /// <summary>A box from its bottom-left corner and size.</summary>
    public static UiBounds FromMinSize(Vector2 min, Vector2 size) => new(min, min + size);

    /// <summary>Width and height.</summary>
    public Vector2 Size => Max - Min;

    /// <summary>Width.</summary>
    public float Width => Max.X - Min.X;

    /// <summary>Height.</summary>
    public float Height => Max.Y - Min.Y;

    /// <summary>The middle point.</summary>
    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>The point at fractions <paramref name="t"/> of the box (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 PointAt(Vector2 t) => Min + Size * t;

    /// <summary>True when <paramref name="p"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The box with both corners multiplied by <paramref name="scale"/>.</summary>
    public UiBounds Scaled(float scale) => new(Min * scale, Max * scale);

    /// <summary>The box scaled by <paramref name="scale"/>, then moved by <paramref name="offset"/>.</summary>
    public UiBounds Scaled(float scale, Vector2 offset) => new(Min * scale + offset, Max * scale + offset);
}
