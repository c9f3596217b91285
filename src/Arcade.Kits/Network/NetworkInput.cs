using System.Numerics;

namespace Arcade.Kits.Network;

/// <summary>What a player does in one moment: the steering direction (each axis -1..1) and the fire button. Clients
/// send only this; the server moves and fires for them.</summary>
public readonly record struct NetworkInput(Vector2 Steer, bool Fire)
{
    /// <summary>The same input with the steering clamped to the unit square and non-finite axes zeroed.</summary>
    public NetworkInput Clamped()
    {
        float x = float.IsFinite(Steer.X) ? Math.Clamp(Steer.X, -1f, 1f) : 0f;
        float y = float.IsFinite(Steer.Y) ? Math.Clamp(Steer.Y, -1f, 1f) : 0f;
        return new NetworkInput(new Vector2(x, y), Fire);
    }
}
