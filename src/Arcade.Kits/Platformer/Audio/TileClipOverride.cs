using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer;

/// <summary>The clips a <see cref="RandomAudioPlayer"/> plays instead of its own when a sound is asked for one of these
/// tiles (footsteps on grass, landings on metal).</summary>
public sealed class TileClipOverride
{
    /// <summary>The tiles this entry answers for.</summary>
    public Tile[] tiles = Array.Empty<Tile>();

    /// <summary>The clips for them.</summary>
    public AudioClip[] clips = Array.Empty<AudioClip>();
}
