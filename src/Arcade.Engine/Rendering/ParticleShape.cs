namespace Arcade.Engine.Rendering;

/// <summary>Where new particles appear and which way they fly, in the particle system's local space.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, flying in random directions.</summary>
    Point,
    /// <summary>Inside a sphere of the system's radius, flying outwards.</summary>
    Sphere,
    /// <summary>Inside a disc of the system's radius in the local x–y plane, flying outwards in that plane (2D effects).</summary>
    Circle,
    /// <summary>On a disc of the system's radius facing +z, flying along +z spread by the cone angle.</summary>
    Cone,
    /// <summary>Inside a box of the system's box size, flying along +z.</summary>
    Box,
}
