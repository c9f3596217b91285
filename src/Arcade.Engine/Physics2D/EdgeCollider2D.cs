using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>An open line of connected segments through <see cref="points"/> (local space, shifted by
/// <see cref="Collider2D.offset"/>). Bodies slide across the joints without catching. Call
/// <see cref="Collider2D.Refresh"/> after changing the points at run time.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    /// <summary>The line's points in order; at least two.</summary>
    public Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };

    internal override void BuildShape(ShapeBuilder2D builder) => builder.Edges(points, offset);
}
