using System.Numerics;

namespace Arcade.Game.Platformer.Autopilot;

/// <summary>What the runner knows of the hero in one frame.</summary>
public struct RunnerView
{
    /// <summary>The hero's feet.</summary>
    public Vector2 Feet;

    /// <summary>The hero's move vector (units a second).</summary>
    public Vector2 Velocity;

    /// <summary>Standing on something.</summary>
    public bool Grounded;

    /// <summary>1 facing right, -1 facing left.</summary>
    public float Facing;

    /// <summary>Leaning on a crate (the hero's push stance, in which a jump press does nothing).</summary>
    public bool Pushing;

    /// <summary>No physics step has run since the previous look: the hero is just as it was then.</summary>
    public bool SameStep;

    /// <summary>Where the runner is heading: the key a closed door needs, else the exit.</summary>
    public Vector2 Goal;
}
