using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>A capsule collider: a rectangle with round ends, centred on <see cref="Collider2D.offset"/>.
/// <see cref="size"/> is the whole extent, round ends included; the radius is half the short side.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Whole width and height in local units.</summary>
    public Vector2 size = new(0.5f, 1f);

    /// <summary>The long axis.</summary>
    public CapsuleDirection2D direction;

    private Vector2 _builtSize, _builtOffset;
    private CapsuleDirection2D _builtDirection;

    /// <summary>Radius of the round ends in local units.</summary>
    public float Radius => 0.5f * (direction == CapsuleDirection2D.Vertical ? MathF.Abs(size.X) : MathF.Abs(size.Y));

    /// <summary>Half the distance between the centres of the two round ends, in local units.</summary>
    public float HalfSegment => MathF.Max(0f, 0.5f * (direction == CapsuleDirection2D.Vertical ? MathF.Abs(size.Y) : MathF.Abs(size.X)) - Radius);

    internal override void BuildShape(ShapeBuilder2D builder) => builder.Capsule(offset, size, direction);

    internal override bool ShapeChanged() => size != _builtSize || offset != _builtOffset || direction != _builtDirection;

    internal override void RememberShape() { _builtSize = size; _builtOffset = offset; _builtDirection = direction; }
}
