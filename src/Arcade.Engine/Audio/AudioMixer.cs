namespace Arcade.Engine.Audio;

/// <summary>The volume groups: a master volume over the music and effects volumes, each 0..1 with its own mute.
/// Settings and option menus change these; every playing sound follows on the next frame.</summary>
public sealed class AudioMixer
{
    private readonly float[] _volumes = [1f, 1f, 1f];
    private readonly bool[] _muted = new bool[3];

    /// <summary>The mixer of the running world.</summary>
    public static AudioMixer Current => AudioSystem.Of(World.RequireCurrent()).Mixer;

    /// <summary>Master volume, 0..1.</summary>
    public float MasterVolume { get => GetVolume(AudioGroup.Master); set => SetVolume(AudioGroup.Master, value); }

    /// <summary>Music volume, 0..1.</summary>
    public float MusicVolume { get => GetVolume(AudioGroup.Music); set => SetVolume(AudioGroup.Music, value); }

    /// <summary>Effects volume, 0..1.</summary>
    public float EffectsVolume { get => GetVolume(AudioGroup.Effects); set => SetVolume(AudioGroup.Effects, value); }

    /// <summary>The volume of one group, 0..1.</summary>
    public float GetVolume(AudioGroup group) => _volumes[Index(group)];

    /// <summary>Sets a group's volume (clamped to 0..1).</summary>
    public void SetVolume(AudioGroup group, float volume) => _volumes[Index(group)] = FloatMath.Clamp01(volume);

    /// <summary>True when the group is muted.</summary>
    public bool IsMuted(AudioGroup group) => _muted[Index(group)];

    /// <summary>Mutes or unmutes a group; muting master silences everything.</summary>
    public void SetMuted(AudioGroup group, bool muted) => _muted[Index(group)] = muted;

    /// <summary>The factor a sound of <paramref name="group"/> is played at: master × group, 0 when either is muted.</summary>
    public float EffectiveVolume(AudioGroup group)
    {
        if (_muted[0]) return 0f;
        float v = _volumes[0];
        if (group == AudioGroup.Master) return v;
        int i = Index(group);
        return _muted[i] ? 0f : v * _volumes[i];
    }

    private static int Index(AudioGroup group) => (uint)group <= 2u ? (int)group : throw new ArgumentOutOfRangeException(nameof(group));
}
