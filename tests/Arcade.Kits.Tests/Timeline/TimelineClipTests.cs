using Arcade.Kits.Timeline;

namespace Arcade.Kits.Tests.Timeline;

public class TimelineClipTests
{
    private static TimelineClip Clip(float start, float duration, float easeIn = 0f, float easeOut = 0f)
        => new() { start = start, duration = duration, easeIn = easeIn, easeOut = easeOut };

    [Theory]
    [InlineData(0.99f, 0f)]     // before the start
    [InlineData(1f, 0f)]        // the first instant of a 1 s ease-in
    [InlineData(1.5f, 0.5f)]    // half-way up
    [InlineData(2.5f, 1f)]      // full weight between the eases
    [InlineData(4.5f, 0.5f)]    // half-way down a 1 s ease-out
    [InlineData(5f, 0f)]        // the end is outside the clip
    [InlineData(6f, 0f)]
    public void Weight_rises_over_the_ease_in_and_falls_over_the_ease_out(float time, float weight)
        => Assert.Equal(weight, Clip(1f, 4f, easeIn: 1f, easeOut: 1f).WeightAt(time), 4);

    [Fact]
    public void A_clip_without_eases_is_full_weight_from_its_first_instant_and_counts_its_end_only_at_the_timeline_end()
    {
        var c = Clip(2f, 3f);
        Assert.Equal(1f, c.WeightAt(2f));
        Assert.Equal(0f, c.WeightAt(5f));
        Assert.Equal(1f, c.WeightAt(5f, atTimelineEnd: true));
    }

    [Theory]
    [InlineData(2.5f, 1f, 0f)]
    [InlineData(3f, 1f, 0f)]      // the overlap begins: the later clip is at 0
    [InlineData(3.5f, 0.5f, 0.5f)]
    [InlineData(3.75f, 0.25f, 0.75f)]
    [InlineData(4f, 0f, 1f)]
    public void Overlapping_clips_cross_fade_with_weights_that_sum_to_one(float time, float first, float second)
    {
        var track = new TimelineTrack { kind = "Probe", clips = [Clip(3f, 3f), Clip(0f, 4f)] }; // out of order on purpose
        track.Prepare();
        Assert.Equal(0f, track.clips[0].start);
        Assert.Equal(1f, track.clips[1].BlendIn);
        Assert.Equal(1f, track.clips[0].BlendOut);
        Assert.Equal(first, track.clips[0].WeightAt(time), 4);
        Assert.Equal(second, track.clips[1].WeightAt(time), 4);
    }

    [Fact]
    public void An_ease_longer_than_the_overlap_sets_the_ramp()
    {
        var track = new TimelineTrack { clips = [Clip(0f, 4f), Clip(3.5f, 3f, easeIn: 2f)] };
        track.Prepare();
        Assert.Equal(0.25f, track.clips[1].WeightAt(4f), 4); // 0.5 s into a 2 s ramp
    }
}
