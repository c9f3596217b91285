namespace Arcade.Engine.Physics3D;

/// <summary>What a collision-begin hook is told: the other collider.</summary>
public sealed class Collision3D
{
    /// <summary>The other collider of the collision.</summary>
    public Collider3D Collider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
