using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Arcade.Engine.Audio;
using Raylib_cs;

namespace Arcade.Engine.Desktop;

/// <summary>Plays the audio system's voices on the sound device. Each clip is loaded once; each playing voice uses an
/// alias of it (aliases share the samples), and aliases are pooled per clip. Without a sound device it writes one
/// warning and stays silent, so the game runs on.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Alias;
        public AudioClip Clip = null!;
        public bool Loop, Paused;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<Sound>> _spare = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _voicePool = new();
    private bool _muted;

    /// <summary>Opens the sound device; <paramref name="warn"/> gets the one line said when there is none.</summary>
    public RaylibAudioBackend(Action<string> warn)
    {
        // Without a sound card the sound library and the device layer each print a screenful; one line is enough.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) warn("sound: no sound device could be opened; the game runs silent");
    }

    /// <summary>True when sounds are heard.</summary>
    public bool Ready { get; }

    /// <summary>Silences everything (the window lost the focus) or brings the sound back.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (Ready) Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    /// <inheritdoc/>
    public void Play(in AudioVoice voice)
    {
        if (!Ready || voice.Clip.FrameCount == 0) return;
        var v = _voicePool.Count > 0 ? _voicePool.Pop() : new Voice();
        v.Clip = voice.Clip;
        v.Alias = Rent(voice.Clip);
        v.Loop = voice.Loop;
        v.Paused = false;
        _voices[voice.Id] = v;
        Apply(v.Alias, voice);
        Raylib.PlaySound(v.Alias);
    }

    /// <inheritdoc/>
    public void Change(in AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) Apply(v.Alias, voice);
    }

    /// <inheritdoc/>
    public void Pause(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Alias);
    }

    /// <inheritdoc/>
    public void Resume(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Alias);
    }

    /// <inheritdoc/>
    public void Stop(int voiceId, bool finished)
    {
        if (!_voices.Remove(voiceId, out var v)) return;
        Raylib.StopSound(v.Alias);
        Return(v.Clip, v.Alias);
        v.Clip = null!;
        _voicePool.Push(v);
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (!Ready) return;
        // The device plays a sound once; a looping voice starts again when it runs out.
        foreach (var v in _voices.Values)
        {
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }

    private static void Apply(Sound sound, in AudioVoice voice)
    {
        Raylib.SetSoundVolume(sound, Math.Clamp(voice.Volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(voice.Pitch, 0.05f, 8f));
        // The device's pan runs 0 (left) .. 1 (right) with 0.5 in the middle.
        Raylib.SetSoundPan(sound, Math.Clamp((voice.Pan + 1f) * 0.5f, 0f, 1f));
    }

    private Sound Rent(AudioClip clip)
    {
        if (_spare.TryGetValue(clip, out var spare) && spare.Count > 0) return spare.Pop();
        if (!_clips.TryGetValue(clip, out var sound))
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount, // frames, whatever the field is called
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            _clips.Add(clip, sound);
        }
        return Raylib.LoadSoundAlias(sound);
    }

    private void Return(AudioClip clip, Sound alias)
    {
        if (!_spare.TryGetValue(clip, out var spare)) _spare[clip] = spare = new Stack<Sound>();
        spare.Push(alias);
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // ALSA's error handler is variadic; ignoring every argument is safe with the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Frees every sound and closes the device.</summary>
    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        foreach (var stack in _spare.Values) while (stack.Count > 0) Raylib.UnloadSoundAlias(stack.Pop());
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
