using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.Audio;

/// <summary>The clips a <see cref="RandomAudioPlayer"/> plays instead of its own when a sound is asked for one of these
/// tiles or surfaces (footsteps on grass, landings on metal).</summary>
public sealed class TileClipOverride
{
    /// <summary>The tiles this entry answers for.</summary>
    public Tile[] tiles = Array.Empty<Tile>();

    /// <summary>The surfaces this entry answers for ("grass", "metal": any tile whose surface is one of them).</summary>
    public string[] surfaces = Array.Empty<string>();

    /// <summary>True when the entry answers for <paramref name="tile"/>.</summary>
    public bool Matches(Tile tile)
    {
        for (int i = 0; i < tiles.Length; i++) if (tiles[i] == tile) return true;
        if (tile.Surface is not { Length: > 0 } surface) return false;
        for (int i = 0; i < surfaces.Length; i++) if (string.Equals(surfaces[i], surface, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The clips for them.</summary>
    public AudioClip[] clips = Array.Empty<AudioClip>();
}
