namespace Arcade.Game.Shooter.Autopilot;

/// <summary>How the ship treats a <see cref="FieldObject"/>.</summary>
public enum FieldObjectKind
{
    /// <summary>Hurts the ship; shooting it earns points (asteroids, fighters).</summary>
    Hazard,
    /// <summary>Hurts the ship; not worth aiming at (enemy shots, missiles).</summary>
    Shot,
    /// <summary>Hurts the ship; every hit on anything wears it down while it fights (a boss).</summary>
    Boss,
    /// <summary>Worth flying into (power, speed and life pickups).</summary>
    Pickup,
}
