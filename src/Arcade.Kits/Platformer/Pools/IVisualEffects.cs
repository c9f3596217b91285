using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>The game's visual-effects controller as kit pieces see it: plays the effect whose name hashes (by
/// <see cref="VisualEffects.StringToHash"/>) to the given hash. The game sets
/// <see cref="VisualEffects.Service"/> to its controller; without one, kit pieces play no effects.</summary>
public interface IVisualEffects
{
    void Trigger(int hash, Vector3 position, float startDelay, bool flip, Transform? parent, Tile? tileOverride);
}
