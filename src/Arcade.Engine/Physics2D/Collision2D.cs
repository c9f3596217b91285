namespace Arcade.Engine.Physics2D;

/// <summary>What a 2D collision-begin hook is told: the other collider.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider of the collision.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
