namespace Arcade.Engine.Audio;

/// <summary>Plays nothing and records everything: each start, change, pause, stop and natural end with the game time,
/// clip name and volume, so tests can check what was heard. Keeps the last <see cref="Capacity"/> events.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = [];
    private readonly Dictionary<int, AudioVoice> _voices = [];

    /// <summary>Most events kept; the oldest half is dropped when full, so a long headless run stays bounded.</summary>
    public int Capacity { get; set; } = 4096;

    /// <summary>Everything recorded, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The sounds playing now (paused ones included), by voice id.</summary>
    public IReadOnlyDictionary<int, AudioVoice> Playing => _voices;

    /// <summary>How many recorded events are of <paramref name="kind"/> for the clip named <paramref name="clipName"/> (any clip when null).</summary>
    public int Count(AudioEventKind kind, string? clipName = null)
    {
        int n = 0;
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].Kind == kind && (clipName is null || _events[i].ClipName == clipName)) n++;
        return n;
    }

    /// <summary>Forgets the recorded events (playing sounds stay).</summary>
    public void ClearEvents() => _events.Clear();

    /// <inheritdoc/>
    public void Play(in AudioVoice voice)
    {
        _voices[voice.Id] = voice;
        Record(AudioEventKind.Play, voice);
    }

    /// <inheritdoc/>
    public void Change(in AudioVoice voice)
    {
        if (!_voices.ContainsKey(voice.Id)) return;
        _voices[voice.Id] = voice;
        Record(AudioEventKind.Change, voice);
    }

    /// <inheritdoc/>
    public void Pause(int voiceId)
    {
        if (_voices.TryGetValue(voiceId, out var v)) Record(AudioEventKind.Pause, v);
    }

    /// <inheritdoc/>
    public void Resume(int voiceId)
    {
        if (_voices.TryGetValue(voiceId, out var v)) Record(AudioEventKind.Resume, v);
    }

    /// <inheritdoc/>
    public void Stop(int voiceId, bool finished)
    {
        if (_voices.Remove(voiceId, out var v)) Record(finished ? AudioEventKind.End : AudioEventKind.Stop, v);
    }

    /// <inheritdoc/>
    public void Update() { }

    private void Record(AudioEventKind kind, in AudioVoice voice)
    {
        int capacity = Math.Max(2, Capacity);
        // Room for every event at the first one, so a long run does not grow the list by doubling minutes into play.
        if (_events.Capacity < capacity) _events.Capacity = capacity;
        if (_events.Count >= capacity) _events.RemoveRange(0, _events.Count / 2);
        var time = World.Current?.TimeState;
        _events.Add(new AudioEvent(kind, time?.GameTime ?? 0d, time?.FrameCount ?? 0, voice));
    }
}
