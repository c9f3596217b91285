using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>An open line of connected segments through <see cref="points"/> (local space, shifted by
/// <see cref="Collider2D.offset"/>). Bodies slide across the joints without catching. Call
/// <see cref="Collider2D.Refresh"/> after changing the points in place at run time
/// (a new array, or a new offset, is noticed by itself).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    /// <summary>The line's points in order; at least two.</summary>
    public Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };

    private Vector2[]? _builtPoints;
    private Vector2 _builtOffset;

    internal override bool ShapeChanged() => !ReferenceEquals(points, _builtPoints) || offset != _builtOffset;

    internal override void RememberShape() { _builtPoints = points; _builtOffset = offset; }

    internal override void BuildShape(ShapeBuilder2D builder) => builder.Edges(points, offset);
}
