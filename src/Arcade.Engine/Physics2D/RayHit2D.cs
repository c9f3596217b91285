using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>Where a ray or shape cast met a collider. <see cref="Collider"/> is null for "no hit".</summary>
public struct RayHit2D
{
    /// <summary>The collider hit, or null.</summary>
    public Collider2D? Collider;

    /// <summary>The contact point on the collider's surface, in world space.</summary>
    public Vector2 Point;

    /// <summary>The surface normal at the contact, pointing back at the caster.</summary>
    public Vector2 Normal;

    /// <summary>How far the cast travelled before the contact, in world units.</summary>
    public float Distance;

    /// <summary><see cref="Distance"/> as a share of the cast's length (0..1).</summary>
    public float Fraction;

    /// <summary>Where the cast shape's origin was at the contact (the ray's point for a ray).</summary>
    public Vector2 Centroid;

    /// <summary>True when something was hit.</summary>
    public readonly bool Hit => Collider is not null;

    /// <summary>The rigid body of the collider hit, or null.</summary>
    public readonly RigidBody2D? Body => Collider?.AttachedBody;
}
