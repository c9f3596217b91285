namespace Arcade.Engine;

/// <summary>The per-frame hooks that have their own call lists.</summary>
internal enum Hook
{
    Update,
    PhysicsStep,
    LateUpdate,
    Count,
}
