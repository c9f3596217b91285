namespace Arcade.Kits.Timeline;

/// <summary>One clip of a track: when it plays, how it eases in and out, and the record it carries.</summary>
public sealed class TimelineClip
{
    /// <summary>Start on the timeline, in seconds.</summary>
    public float start;

    /// <summary>Length in seconds.</summary>
    public float duration;

    /// <summary>Seconds over which the clip's weight rises from 0 at its start.</summary>
    public float easeIn;

    /// <summary>Seconds over which the clip's weight falls to 0 at its end.</summary>
    public float easeOut;

    /// <summary>The clip's record (null on activation clips, which carry none).</summary>
    public PlayableBehaviour? behaviour;

    // Where clips overlap, the later one blends in over the overlap and the earlier one out; set when the track is built.
    internal float _blendIn, _blendOut;

    /// <summary>End on the timeline, in seconds.</summary>
    public float End => start + duration;

    /// <summary>Blend-in length taken from an overlap with the clip before.</summary>
    public float BlendIn => _blendIn;

    /// <summary>Blend-out length taken from an overlap with the clip after.</summary>
    public float BlendOut => _blendOut;

    /// <summary>The clip's weight at timeline time <paramref name="time"/>: 0 outside it, ramping linearly over the
    /// longer of its ease and its overlap blend at each edge, so two overlapping clips cross-fade with weights summing
    /// to 1. A clip covers [start, end); <paramref name="atTimelineEnd"/> also counts its end, so the last frame of a
    /// cut-scene shows the clips that end with it.</summary>
    public float WeightAt(float time, bool atTimelineEnd = false)
    {
        if (duration <= 0f || time < start || time > End || (time == End && !atTimelineEnd)) return 0f;
        float w = 1f;
        float rampIn = MathF.Max(easeIn, _blendIn);
        float rampOut = MathF.Max(easeOut, _blendOut);
        float fromStart = time - start, toEnd = End - time;
        if (rampIn > 0f && fromStart < rampIn) w = MathF.Min(w, fromStart / rampIn);
        if (rampOut > 0f && toEnd < rampOut) w = MathF.Min(w, toEnd / rampOut);
        return w;
    }
}
