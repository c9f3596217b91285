using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>A rectangle collider centred on <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 size = Vector2.One;

    private Vector2 _builtSize, _builtOffset;

    internal override void BuildShape(ShapeBuilder2D builder) => builder.Box(offset, size);

    internal override bool ShapeChanged() => size != _builtSize || offset != _builtOffset;

    internal override void RememberShape() { _builtSize = size; _builtOffset = offset; }
}
