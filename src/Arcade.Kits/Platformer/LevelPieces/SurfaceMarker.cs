using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>Tells what a collider that is not a tilemap is made of (a crate, a moving platform): the collider lookup
/// service answers this tile for it, so footsteps and landings sound like that surface.</summary>
public class SurfaceMarker : Component
{
    /// <summary>The tile standing for the surface.</summary>
    public Tile? tile;

    /// <summary>The surface's name ("wood", "metal"), for scene files that name surfaces rather than tiles; used when
    /// <see cref="tile"/> is not set.</summary>
    public string surface = "";

    private Tile? _named;

    /// <summary>The tile the collider lookup answers: <see cref="tile"/>, else one standing for <see cref="surface"/>.</summary>
    public Tile? Tile
    {
        get
        {
            if (tile is not null) return tile;
            if (surface.Length == 0) return null;
            if (_named is null || _named.Surface != surface) _named = new Tile(surface, null, solid: false) { Surface = surface };
            return _named;
        }
    }
}
