namespace Arcade.Engine.Physics2D;

/// <summary>How a 2D rigid body moves.</summary>
public enum BodyType2D
{
    /// <summary>Never moves by itself; moved only by moving its object.</summary>
    Static = 0,

    /// <summary>Moved by its velocity or by its owner, never pushed by contacts.</summary>
    Kinematic = 1,

    /// <summary>Moved by the simulation: gravity, velocity, forces and collisions.</summary>
    Dynamic = 2,
}
