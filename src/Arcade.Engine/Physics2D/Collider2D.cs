namespace Arcade.Engine.Physics2D;

/// <summary>A 2D collider.</summary>
public abstract class Collider2D : Component
{
    /// <summary>When true the collider is a sensor: it reports trigger contacts and blocks nothing.</summary>
    public bool isTrigger;
}
