using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer;

/// <summary>Tells what a collider that is not a tilemap is made of (a crate, a moving platform): the collider lookup
/// service answers this tile for it, so footsteps and landings sound like that surface.</summary>
public class SurfaceMarker : Component
{
    /// <summary>The tile standing for the surface.</summary>
    public Tile? tile;
}
