using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.Audio;

/// <summary>Plays one of several clips through the audio source on its object, with a little random pitch and volume
/// so repeated sounds (footsteps, hits) do not sound mechanical, and never the same clip twice in a row while there is
/// another to choose. A sound asked for a tile that has an override plays from that override's clips instead.</summary>
public class RandomAudioPlayer : Component
{
    /// <summary>The clips played when no tile override applies.</summary>
    public AudioClip[] clips = Array.Empty<AudioClip>();

    /// <summary>Clips per tile.</summary>
    public TileClipOverride[] overrides = Array.Empty<TileClipOverride>();

    /// <summary>Whether the pitch varies.</summary>
    public bool randomizePitch = true;

    /// <summary>The pitch lies in [1 − range, 1 + range].</summary>
    public float pitchRandomRange = 0.2f;

    /// <summary>The volume scale lies in [1 − range, 1].</summary>
    public float volumeRandomRange = 0.1f;

    /// <summary>Extra pitch scale on top of the random one.</summary>
    public float playingPitch = 1f;

    private AudioSource? _source;
    private AudioClip? _lastPlayed;

    /// <summary>The audio source played through (added when the object has none).</summary>
    public AudioSource Source => _source ??= GetComponent<AudioSource>() ?? AddSource();

    /// <summary>The clip played last, or null.</summary>
    public AudioClip? LastPlayed => _lastPlayed;

    /// <summary>Plays a random clip, from the override of <paramref name="overrideTile"/> when there is one. Returns the
    /// clip (null when there is none to play).</summary>
    public AudioClip? PlayRandomSound(Tile? overrideTile = null)
    {
        var set = ClipsFor(overrideTile);
        if (set.Length == 0) return null;
        var clip = Choose(set);
        if (clip is null) return null;
        var source = Source;
        source.pitch = (randomizePitch ? GameRandom.Range(1f - pitchRandomRange, 1f + pitchRandomRange) : 1f) * playingPitch;
        source.PlayOneShot(clip, GameRandom.Range(1f - volumeRandomRange, 1f));
        _lastPlayed = clip;
        return clip;
    }

    /// <summary>Stops what the source plays.</summary>
    public void Stop() => _source?.Stop();

    private AudioClip[] ClipsFor(Tile? tile)
    {
        if (tile is not null)
        {
            tile = tile.Unflipped;
            for (int i = 0; i < overrides.Length; i++)
            {
                var o = overrides[i];
                if (o is not null && o.clips.Length > 0 && o.Matches(tile)) return o.clips;
            }
        }
        return clips;
    }

    // Draws among the clips other than the last one played (when the set holds any other).
    private AudioClip? Choose(AudioClip[] set)
    {
        int others = 0;
        for (int i = 0; i < set.Length; i++) if (set[i] is not null && set[i] != _lastPlayed) others++;
        if (others == 0) return _lastPlayed is not null && Array.IndexOf(set, _lastPlayed) >= 0 ? _lastPlayed : null;
        int pick = GameRandom.Range(0, others - 1);
        for (int i = 0; i < set.Length; i++)
        {
            if (set[i] is null || set[i] == _lastPlayed) continue;
            if (pick-- == 0) return set[i];
        }
        return null;
    }

    private AudioSource AddSource()
    {
        var s = SceneObject.AddComponent<AudioSource>();
        s.playOnCreation = false;
        return s;
    }
}
