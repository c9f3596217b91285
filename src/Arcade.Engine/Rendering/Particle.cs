using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>One live particle, as the backend draws it. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    /// <summary>Current position.</summary>
    public Vector3 Position;
    /// <summary>Current velocity, units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Size it was born with.</summary>
    public float StartSize;
    /// <summary>Current size (start size × size over life), world units across.</summary>
    public float Size;
    /// <summary>Current rotation about the view axis, degrees.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed;
    /// <summary>Colour it was born with.</summary>
    public Color StartColor;
    /// <summary>Current colour (start colour × colour over life).</summary>
    public Color Color;

    /// <summary>Fraction of its life gone, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
