namespace Arcade.Engine.Rendering;

/// <summary>Which space particle positions live in.</summary>
public enum ParticleSpace
{
    /// <summary>Relative to the system's transform: particles move with it (the backend applies its local-to-world matrix).</summary>
    Local,
    /// <summary>World positions: particles stay where they were emitted when the system moves (trails, smoke).</summary>
    World,
}
