using Arcade.Engine;
using Arcade.Engine.Input;

namespace Arcade.Kits.Timeline;

/// <summary>Plays a timeline on the scene it sits in: binds each track to its target object, evaluates every clip's
/// weight each frame and lets the tracks' mixers blend the clips' records into their targets.</summary>
public sealed class TimelineDirector : Component
{
    /// <summary>The timeline file to play (<c>timelines/NAME.json</c>).</summary>
    public string timeline = "";

    /// <summary>Start playing when the scene starts.</summary>
    public bool playOnStart = true;

    /// <summary>What happens at the end.</summary>
    public DirectorWrapMode wrapMode = DirectorWrapMode.None;

    /// <summary>Game time (the time scale slows and holds it) or real time.</summary>
    public DirectorTimeSource timeSource = DirectorTimeSource.GameTime;

    /// <summary>A key that skips to the end while playing (None: no key). The skip comes when the key is let go after
    /// being pressed during the timeline, so the press that started it (a menu's Enter) cannot end it, and the press
    /// that ends it does not reach a control the end of the timeline brings back.</summary>
    public KeyCode skipKey = KeyCode.None;

    /// <summary>Further keys that skip as <see cref="skipKey"/> does.</summary>
    public KeyCode[] skipKeys = [];

    /// <summary>Gamepad buttons that skip to the end while playing, as the key does.</summary>
    public GamepadButton[] skipButtons = [];

    /// <summary>Raised each time the timeline starts playing from the start.</summary>
    public BoundEvent onStarted = new();

    /// <summary>Raised when the timeline reaches its end (or is skipped to it).</summary>
    public BoundEvent onFinished = new();

    /// <summary>A timeline given in code instead of a file (tests, tools); its scene references must already be set.</summary>
    [RuntimeOnly] public TimelineAsset? asset;

    private TimelineReference[] _references = [];
    private TrackMixer?[] _mixers = [];
    private float[][] _weights = [];
    private bool _bound, _playing, _paused, _endRaised, _skipArmed;
    private float _time;

    /// <summary>True between Play and Stop (also while paused or holding the last frame).</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while paused.</summary>
    public bool IsPaused => _paused;

    /// <summary>The play head, in seconds.</summary>
    public float Time => _time;

    /// <summary>The timeline's length (0 before it is loaded).</summary>
    public float Duration => asset?.duration ?? 0f;

    /// <summary>The mixer of track <paramref name="index"/>, or null when that track could not be bound.</summary>
    public TrackMixer? MixerOf(int index) => index >= 0 && index < _mixers.Length ? _mixers[index] : null;

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    /// <summary>Plays from the start (again, when already playing).</summary>
    public void Play()
    {
        if (!Bind()) return;
        if (_playing) StopMixers();
        _playing = true;
        _paused = false;
        _endRaised = false;
        _skipArmed = false;
        _time = 0f;
        var tracks = asset!.tracks;
        for (int t = 0; t < tracks.Length; t++)
            foreach (var c in tracks[t].clips) c.behaviour?.OnGraphStart();
        for (int i = 0; i < _mixers.Length; i++) _mixers[i]?.OnPlay();
        Evaluate();
        onStarted.Invoke();
    }

    /// <summary>Holds the play head where it is; the targets keep what they show.</summary>
    public void Pause()
    {
        if (_playing) _paused = true;
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void Resume() => _paused = false;

    /// <summary>Stops playing and undoes what must not outlive the timeline (the global time scale).</summary>
    public void Stop()
    {
        if (!_playing) return;
        StopMixers();
        _playing = false;
        _paused = false;
        _time = 0f;
    }

    /// <summary>Jumps to the last frame (a skipped cut-scene lands where it would have ended) and ends as the wrap mode says.</summary>
    public void SkipToEnd()
    {
        if (!_playing || asset is null) return;
        _time = asset.duration;
        Evaluate();
        for (int i = 0; i < _mixers.Length; i++) _mixers[i]?.OnSkip(asset.tracks[i].clips);
        ReachEnd();
    }

    protected override void OnUpdate()
    {
        if (!_playing || asset is null) return;
        if (SkipPressed())
        {
            SkipToEnd();
            return;
        }
        if (_paused) return;
        float dt = timeSource == DirectorTimeSource.RealTime ? Clock.UnscaledDelta : Clock.Delta;
        if (_endRaised && wrapMode == DirectorWrapMode.Hold) return;
        _time += dt;
        if (_time >= asset.duration)
        {
            if (wrapMode == DirectorWrapMode.Loop && asset.duration > 0f)
            {
                _time %= asset.duration;
                Evaluate();
                return;
            }
            _time = asset.duration;
            Evaluate();
            ReachEnd();
            return;
        }
        Evaluate();
    }

    private bool SkipPressed()
    {
        bool key = skipKey != KeyCode.None;
        if (key && GameInput.GetKeyDown(skipKey)) _skipArmed = true;
        var keys = skipKeys;
        for (int i = 0; i < keys.Length; i++)
            if (GameInput.GetKeyDown(keys[i])) _skipArmed = true;
        var buttons = skipButtons;
        for (int i = 0; i < buttons.Length; i++)
            if (GameInput.GetGamepadButtonDown(buttons[i])) _skipArmed = true;
        if (!_skipArmed) return false;
        if (key && GameInput.GetKeyUp(skipKey)) return true;
        for (int i = 0; i < keys.Length; i++)
            if (GameInput.GetKeyUp(keys[i])) return true;
        for (int i = 0; i < buttons.Length; i++)
            if (GameInput.GetGamepadButtonUp(buttons[i])) return true;
        return false;
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    /// <summary>Loads the timeline and binds its tracks now, without playing or showing a frame (so its length is
    /// known early); answers whether it is ready to play.</summary>
    public bool Prepare() => Bind();

    /// <summary>Moves the play head to <paramref name="time"/> (held within the timeline) and shows that frame, playing or not.</summary>
    public void Seek(float time)
    {
        if (!Bind()) return;
        _time = Math.Clamp(time, 0f, asset!.duration);
        Evaluate();
    }

    /// <summary>Weighs every clip at the play head and mixes each bound track. Allocates nothing.</summary>
    public void Evaluate()
    {
        if (asset is null) return;
        var tracks = asset.tracks;
        bool atEnd = _time >= asset.duration;
        for (int t = 0; t < tracks.Length; t++)
        {
            var mixer = _mixers[t];
            if (mixer is null) continue;
            var clips = tracks[t].clips;
            var weights = _weights[t];
            float total = 0f;
            for (int c = 0; c < clips.Length; c++) total += weights[c] = clips[c].WeightAt(_time, atEnd);
            mixer.Mix(clips, weights, total);
        }
    }

    private void ReachEnd()
    {
        if (wrapMode == DirectorWrapMode.Hold)
        {
            if (_endRaised) return;
            _endRaised = true;
            onFinished.Invoke();
            return;
        }
        // A skipped loop ends too: skipping means the scene is over.
        Stop();
        _time = asset!.duration;
        onFinished.Invoke();
    }

    private void StopMixers()
    {
        for (int i = 0; i < _mixers.Length; i++) _mixers[i]?.OnStop();
    }

    private bool Bind()
    {
        if (_bound) return asset is not null;
        _bound = true;
        if (asset is null)
        {
            if (timeline.Length == 0)
            {
                Log.Error($"{Name}: the director has no timeline to play");
                return false;
            }
            asset = TimelineLibrary.TryLoad(timeline, out _references);
            if (asset is null) return false;
        }
        var tracks = asset.tracks;
        _mixers = new TrackMixer?[tracks.Length];
        _weights = new float[tracks.Length][];
        for (int t = 0; t < tracks.Length; t++)
        {
            var track = tracks[t];
            _weights[t] = new float[track.clips.Length];
            SceneObject? target = null;
            if (track.target.Length > 0 && (target = FindInScene(track.target)) is null)
            {
                Log.Error($"Timeline '{asset.name}': track {t} ({track.kind}): no object '{track.target}' in the scene");
                continue;
            }
            var mixer = TrackKinds.CreateMixer(track.kind);
            mixer.Director = this;
            if (mixer.Bind(target) is { } problem)
            {
                Log.Error($"Timeline '{asset.name}': track {t} ({track.kind}): {problem}");
                continue;
            }
            _mixers[t] = mixer;
        }
        foreach (var r in _references)
        {
            var found = FindInScene(r.Path);
            object? value = found is null ? null : RecordJson.ReferenceValue(r.Field.FieldType, found);
            if (value is null) Log.Error($"Timeline '{asset.name}': {r.Where}: no object '{r.Path}' in the scene");
            else r.Field.SetValue(r.Behaviour, value);
        }
        return true;
    }

    /// <summary>The object of this director's scene at <paramref name="path"/> (names from a root object, inactive ones included).</summary>
    public SceneObject? FindInScene(string path)
    {
        var world = SceneObject.World;
        if (world is null) return null;
        var all = world.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.IsAlive || o.Scene != SceneObject.Scene) continue;
            if (o.Name.Length <= path.Length && path.EndsWith(o.Name, StringComparison.Ordinal) && o.Transform.Path == path) return o;
        }
        return null;
    }
}
