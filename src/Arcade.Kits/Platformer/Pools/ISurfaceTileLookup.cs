using System.Numerics;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer;

/// <summary>Answers the tile a collider shows at a point, looking along a direction (the collider lookup service
/// implements it). Kit pieces use it to pick per-surface effects.</summary>
public interface ISurfaceTileLookup
{
    Tile? GetTile(Collider2D collider, Vector2 point, Vector2 direction);
}
