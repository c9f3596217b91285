namespace Arcade.Kits.Timeline;

/// <summary>A timeline: tracks of clips over a duration, as read from a <c>timelines/*.json</c> file.</summary>
public sealed class TimelineAsset
{
    /// <summary>The asset's name (its file name without ".json").</summary>
    public string name = "";

    /// <summary>Length in seconds: the declared one, or the end of the last clip.</summary>
    public float duration;

    /// <summary>The tracks, in file order (later tracks are mixed after earlier ones).</summary>
    public TimelineTrack[] tracks = [];

    /// <summary>Prepares every track and, when no duration was declared, takes the end of the last clip.</summary>
    public void Prepare()
    {
        float end = 0f;
        foreach (var t in tracks)
        {
            t.Prepare();
            foreach (var c in t.clips) end = MathF.Max(end, c.End);
        }
        if (duration <= 0f) duration = end;
    }
}
