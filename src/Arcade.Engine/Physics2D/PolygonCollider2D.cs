using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>A closed polygon collider from its corner points in local space (shifted by
/// <see cref="Collider2D.offset"/>); concave outlines are split into convex pieces. Call
/// <see cref="Collider2D.Refresh"/> after changing the points in place at run time
/// (a new array, or a new offset, is noticed by itself).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>Corner points in order (either winding).</summary>
    public Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    private Vector2[]? _builtPoints;
    private Vector2 _builtOffset;

    internal override bool ShapeChanged() => !ReferenceEquals(points, _builtPoints) || offset != _builtOffset;

    internal override void RememberShape() { _builtPoints = points; _builtOffset = offset; }

    internal override void BuildShape(ShapeBuilder2D builder) => builder.Polygon(points, offset);
}
