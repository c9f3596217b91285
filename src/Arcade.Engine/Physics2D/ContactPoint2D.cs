using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>One point of a 2D contact: where it is, the normal pointing away from the other collider, and that collider.</summary>
public struct ContactPoint2D
{
    /// <summary>The contact point in world space.</summary>
    public Vector2 Point;

    /// <summary>The contact normal, pointing away from <see cref="Collider"/>.</summary>
    public Vector2 Normal;

    /// <summary>The other collider, or null for an empty entry.</summary>
    public Collider2D? Collider;
}
