using System.Numerics;

namespace Arcade.Game.Shooter.Autopilot;

/// <summary>What the planner knows of one object in the play field: where it is, how it moves, how big it is and what
/// it means to the ship. Sizes are half extents of its box in the flight plane (x across, z up the field).</summary>
public struct FieldObject
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float HalfWidth;
    public float HalfDepth;
    public FieldObjectKind Kind;

    /// <summary>Steers sideways on its own (an evasive fighter): its course is less certain the further ahead.</summary>
    public bool Evasive;

    /// <summary>Radians per second a homing missile turns towards the ship; 0 for everything that flies straight.</summary>
    public float HomingTurn;

    /// <summary>Distance to the ship below which a homing missile stops steering for good.</summary>
    public float HomingFocus;
}
