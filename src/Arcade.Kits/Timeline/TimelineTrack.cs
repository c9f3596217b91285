namespace Arcade.Kits.Timeline;

/// <summary>A track of a timeline: its kind (which names the mixer and the record its clips carry), the scene object
/// it is bound to (a path of names from the scene's root objects) and its clips, sorted by start.</summary>
public sealed class TimelineTrack
{
    /// <summary>The track kind ("Light", "ScreenFader", "Text", "TimeDilation", "NavigationAgent", "Activation", "Animation").</summary>
    public string kind = "";

    /// <summary>The bound object's path ("Canvas/Fader"); empty for kinds that need no target (time dilation).</summary>
    public string target = "";

    /// <summary>The clips, sorted by start.</summary>
    public TimelineClip[] clips = [];

    /// <summary>Sorts the clips and works out the blends where neighbours overlap.</summary>
    public void Prepare()
    {
        Array.Sort(clips, static (a, b) => a.start.CompareTo(b.start));
        for (int i = 0; i < clips.Length; i++) clips[i]._blendIn = clips[i]._blendOut = 0f;
        for (int i = 1; i < clips.Length; i++)
        {
            var before = clips[i - 1];
            var clip = clips[i];
            float overlap = MathF.Min(before.End, clip.End) - clip.start;
            if (overlap <= 0f) continue;
            clip._blendIn = MathF.Max(clip._blendIn, overlap);
            before._blendOut = MathF.Max(before._blendOut, overlap);
        }
    }
}
