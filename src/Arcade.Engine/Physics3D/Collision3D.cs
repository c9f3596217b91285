namespace Arcade.Engine.Physics3D;

/// <summary>What a collision-begin hook is told: the other collider, its body and its object.</summary>
public sealed class Collision3D
{
    internal Collision3D(Collider3D other) => Collider = other;

    /// <summary>The other collider of the collision.</summary>
    public Collider3D Collider { get; }

    /// <summary>The other collider's rigid body, or null.</summary>
    public RigidBody3D? Body => Collider.Body;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
