using System.Numerics;

namespace Arcade.Engine.Audio;

/// <summary>Runs the world's sounds: starts and stops them for the audio sources, times each one against its clip's
/// length (in real time, times pitch) so it ends on its own, applies the mixer's volume groups and the listener's
/// distance and pan, and hands all of it to the <see cref="Backend"/> once a frame, after the late updates.</summary>
public sealed class AudioSystem : WorldSystem
{
    private struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float Time;
        public float VolumeScale;
        public bool Loop;
        public bool OneShot;
        public bool Paused;
        public bool Fresh;       // started this frame: it has not played any of this frame's time yet
        public float SentVolume, SentPitch, SentPan;
    }

    private Voice[] _voices = new Voice[32];
    private int _count;
    private int _nextId = 1;
    private readonly List<AudioListener> _listeners = [];

    /// <summary>The system of <paramref name="world"/>, added on first use.</summary>
    public static AudioSystem Of(World world) => world.GetOrAddSystem<AudioSystem>();

    /// <summary>Where sounds go; headless recording by default, the desktop sets the sound device's.</summary>
    public IAudioBackend Backend { get; set; } = new HeadlessAudioBackend();

    /// <summary>The volume groups.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The ears of the scene: the first live listener, or null (sounds then play without distance or pan).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Sounds playing now, paused ones included.</summary>
    public int VoiceCount => _count;

    /// <summary>Stops every sound.</summary>
    public void StopAll()
    {
        while (_count > 0) StopAt(_count - 1, finished: false);
    }

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal int Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot, float startTime)
    {
        if (_count == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        int id = _nextId++;
        ref var v = ref _voices[_count++];
        v = new Voice
        {
            Id = id, Source = source, Clip = clip, Time = Math.Clamp(startTime, 0f, clip.Length),
            VolumeScale = volumeScale, Loop = loop, OneShot = oneShot, Fresh = true,
        };
        Mix(in v, out v.SentVolume, out v.SentPitch, out v.SentPan);
        var desc = Describe(in v);
        Backend.Play(in desc);
        return id;
    }

    internal void Stop(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) StopAt(i, finished: false);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, source)) StopAt(i, finished: false);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (!ReferenceEquals(v.Source, source) || v.Paused == paused) continue;
            v.Paused = paused;
            if (paused) Backend.Pause(v.Id);
            else Backend.Resume(v.Id);
        }
    }

    internal bool IsPaused(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && _voices[i].Paused;
    }

    internal bool Exists(int id) => IndexOf(id) >= 0;

    internal float TimeOf(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? _voices[i].Time : 0f;
    }

    /// <inheritdoc/>
    public override void LateFrame(float delta, float unscaledDelta)
    {
        // Sound runs on real time: a paused game keeps its music.
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Paused && !v.Fresh)
            {
                float pitch = MathF.Max(0f, v.Source.pitch);
                v.Time += unscaledDelta * pitch;
                float length = v.Clip.Length;
                if (v.Time >= length)
                {
                    if (v.Loop && length > 0f) v.Time %= length;
                    else
                    {
                        StopAt(i, finished: true);
                        i--;
                        continue;
                    }
                }
            }
            v.Fresh = false;
            Mix(in v, out float volume, out float p, out float pan);
            if (volume != v.SentVolume || p != v.SentPitch || pan != v.SentPan)
            {
                v.SentVolume = volume;
                v.SentPitch = p;
                v.SentPan = pan;
                var desc = Describe(in v);
                Backend.Change(in desc);
            }
        }
        Backend.Update();
    }

    private void StopAt(int index, bool finished)
    {
        var v = _voices[index];
        _voices[index] = _voices[_count - 1];
        _voices[--_count] = default;
        v.Source.VoiceEnded(v.Id);
        Backend.Stop(v.Id, finished);
    }

    private int IndexOf(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    private void Mix(in Voice v, out float volume, out float pitch, out float pan)
    {
        var s = v.Source;
        volume = s.mute ? 0f : MathF.Max(0f, FloatMath.Clamp01(s.volume) * v.VolumeScale * Mixer.EffectiveVolume(s.group));
        pitch = s.pitch;
        pan = s.pan;
        var listener = Listener;
        if (s.spatial && listener is not null)
        {
            var offset = s.Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            float near = MathF.Max(0f, s.minDistance), far = MathF.Max(near + 1e-3f, s.maxDistance);
            float fade = distance <= near ? 1f : distance >= far ? 0f : 1f - (distance - near) / (far - near);
            volume *= fade;
            pan += Vector3.Dot(offset, listener.Transform.Right) / far;
        }
        pan = Math.Clamp(pan, -1f, 1f);
    }

    private static AudioVoice Describe(in Voice v)
        => new(v.Id, v.Clip, v.Source.SceneObject.Name, v.Source.group, v.SentVolume, v.SentPitch, v.SentPan, v.Loop, v.OneShot, v.Time);
}
