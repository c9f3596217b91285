namespace Arcade.Engine.Audio;

/// <summary>Plays sounds from a scene object: its own <see cref="clip"/> (once or looping) and any number of
/// one-shots over it. A source that is disabled, or whose object is deactivated or destroyed, falls silent.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The source's own sound, played by <see cref="Play"/>.</summary>
    public AudioClip? clip;

    /// <summary>Volume, 0..1, before the volume group.</summary>
    public float volume = 1f;

    /// <summary>Playback speed: 2 plays an octave up and twice as fast.</summary>
    public float pitch = 1f;

    /// <summary>Repeat the clip until stopped.</summary>
    public bool loop;

    /// <summary>Play the clip when the source first goes live (a new object, or its object first activated).</summary>
    public bool playOnCreation = true;

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;

    /// <summary>The volume group it plays through.</summary>
    public AudioGroup group = AudioGroup.Effects;

    /// <summary>Stereo position, -1 left .. 1 right.</summary>
    public float pan;

    /// <summary>Fade with distance from the listener and pan by its side of it.</summary>
    public bool spatial;

    /// <summary>Distance from the listener, in world units, up to which a spatial source plays at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>Distance from the listener, in world units, at which a spatial source has faded out.</summary>
    public float maxDistance = 50f;

    private int _voice;
    private bool _playedOnCreation;

    /// <summary>True while the source's own clip plays (not paused; one-shots do not count).</summary>
    public bool IsPlaying => _voice != 0 && System is { } s && s.Exists(_voice) && !s.IsPaused(_voice);

    /// <summary>Seconds into the source's own clip; setting it while playing jumps there.</summary>
    public float Time
    {
        get => _voice != 0 && System is { } s ? s.TimeOf(_voice) : 0f;
        set
        {
            if (_voice == 0 || clip is null || System is not { } s) return;
            bool paused = s.IsPaused(_voice);
            s.Stop(_voice);
            _voice = s.Start(this, clip, 1f, loop, oneShot: false, value);
            if (paused) s.SetPaused(this, true);
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start, restarting it if it is already playing. Does nothing without
    /// a clip or while the source is not enabled on an active object.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled || System is not { } s) return;
        if (_voice != 0) s.Stop(_voice);
        _voice = s.Start(this, clip, 1f, loop, oneShot: false, 0f);
    }

    /// <summary>Plays <paramref name="sound"/> once over whatever the source is playing, at <paramref name="volumeScale"/> × <see cref="volume"/>.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1f)
    {
        if (sound is null || !IsActiveAndEnabled || System is not { } s) return;
        s.Start(this, sound, volumeScale, loop: false, oneShot: true, 0f);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop() => System?.StopAll(this);

    /// <summary>Holds every sound of this source where it is.</summary>
    public void Pause() => System?.SetPaused(this, true);

    /// <summary>Continues the sounds held by <see cref="Pause"/>.</summary>
    public void Resume() => System?.SetPaused(this, false);

    private AudioSystem? System => SceneObject?.World is { } w ? AudioSystem.Of(w) : null;

    internal void VoiceEnded(int id)
    {
        if (_voice == id) _voice = 0;
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        if (_playedOnCreation) return;
        _playedOnCreation = true;
        if (playOnCreation) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => Stop();
}
