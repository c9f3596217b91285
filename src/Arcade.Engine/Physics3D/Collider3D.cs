namespace Arcade.Engine.Physics3D;

/// <summary>A 3D collider: a shape that takes part in trigger contacts, collisions and ray casts.</summary>
public abstract class Collider3D : Component
{
    /// <summary>When true the collider reports trigger contacts instead of collisions.</summary>
    public bool isTrigger;
}
