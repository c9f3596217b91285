using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>What a 2D collision-begin hook is told: the other collider and where the contact is. One instance
/// per collider is reused, so read it inside the hook rather than keeping it.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider of the collision.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's rigid body, or null.</summary>
    public RigidBody2D? Body => Collider.AttachedBody;

    /// <summary>A contact point in world space.</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>The contact normal, pointing from the other collider towards the one told.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>Velocity of the told body relative to the other one when the contact began.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
