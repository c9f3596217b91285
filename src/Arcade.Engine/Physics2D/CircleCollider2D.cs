namespace Arcade.Engine.Physics2D;

/// <summary>A circle collider centred on <see cref="Collider2D.offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in local units (scaled by the larger of the object's x and y scale).</summary>
    public float radius = 0.5f;

    private float _builtRadius;
    private System.Numerics.Vector2 _builtOffset;

    internal override void BuildShape(ShapeBuilder2D builder) => builder.Circle(offset, radius);

    internal override bool ShapeChanged() => radius != _builtRadius || offset != _builtOffset;

    internal override void RememberShape() { _builtRadius = radius; _builtOffset = offset; }
}
