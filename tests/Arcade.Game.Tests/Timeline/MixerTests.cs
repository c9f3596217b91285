/*
 * Checks how timeline clips blend into lights, images, labels, the clock and navigation agents. A
 * test creates the target object by name, and Play wraps the clips in a one-track asset, attaches
 * a director and steps one frame. Until then steps the world to a time at which the clip weights
 * are known, and the blended value is compared with one worked out by hand. Where the weights add
 * up to less than 1, the rest goes to the target's own values, or to normal speed for time
 * dilation.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Game.Timeline;
using Arcade.Kits.Navigation;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Tests.Timeline;

/// <summary>The five mixers against real targets, played by a director through timelines built in code.</summary>
public class MixerTests : IDisposable
{
    /// <summary>
    /// The times the tests stop at are multiples of this step, so the play head lands on them: 1.25
    /// s is 25 frames. A time between two frames would be overshot and the expected weights would
    /// be off.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Without ease times a clip has full weight from its first moment, except where it overlaps
    /// another clip.
    /// </summary>
    private static TimelineClip Clip(float start, float duration, PlayableBehaviour record, float easeIn = 0f, float easeOut = 0f)
        => new() { start = start, duration = duration, easeIn = easeIn, easeOut = easeOut, behaviour = record };

    /// <summary>
    /// The target must exist and hold its own values before this call, because the step made here
    /// already plays the first frame. Time dilation acts on the clock and passes an empty target.
    /// </summary>
    private TimelineDirector Play(float duration, string kind, string target, params TimelineClip[] clips)
    {
        var asset = new TimelineAsset { name = "test", duration = duration, tracks = [new TimelineTrack { kind = kind, target = target, clips = clips }] };
        asset.Prepare();
        var d = SceneObject.Create("director").AddComponent<TimelineDirector>();
        d.asset = asset;
        d.timeSource = DirectorTimeSource.RealTime; // the time-dilation track must not slow the test's own clock
        _world.Step(Dt); // plays from 0 and advances one frame
        return d;
    }

    /// <summary>
    /// Adds up the differences of the four channels and allows less than 0.001 in total, not per
    /// channel.
    /// </summary>
    private static void Near(Color expected, Color actual)
        => Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) + MathF.Abs(expected.a - actual.a) < 1e-3f,
            $"expected {expected.ToHex()}, got {actual.ToHex()}");

    /// <summary>Steps until the director's play head reaches <paramref name="time"/>.</summary>
    private void Until(TimelineDirector d, float time)
    {
        while (d.IsPlaying && d.Time < time - 1e-4f) _world.Step(Dt);
    }

    [Fact]
    public void A_default_light_clip_lights_white_at_intensity_1_bounce_1_range_10_and_half_weight_blends_with_the_lights_own_values()
    {
        var light = SceneObject.Create("Lamp").AddComponent<Light>();
        light.color = new Color(0f, 0f, 1f);
        light.intensity = 3f;
        light.bounceIntensity = 0f;
        light.range = 2f;
        // The clip runs from 0 to 2 s and eases out over its last second, so it has full weight
        // until 1 s and half weight at 1.5 s.
        var d = Play(3f, "Light", "Lamp", Clip(0f, 2f, new LightControlBehaviour(), easeOut: 1f));
        Until(d, 0.5f);
        Assert.Equal((Color.White, 1f, 1f, 10f), (light.color, light.intensity, light.bounceIntensity, light.range));
        Until(d, 1.5f); // half-way down the ease-out
        Near(new Color(0.5f, 0.5f, 1f), light.color);
        // Half the clip plus half the lamp's own value: intensity 0.5 × 1 + 0.5 × 3 = 2, bounce
        // 0.5 × 1 + 0.5 × 0 = 0.5, range 0.5 × 10 + 0.5 × 2 = 6.
        Assert.Equal(2f, light.intensity, 3);
        Assert.Equal(0.5f, light.bounceIntensity, 3);
        Assert.Equal(6f, light.range, 3);
    }

    [Fact]
    public void The_fader_colour_cross_fades_between_overlapping_clips()
    {
        var image = SceneObject.Create("Fader").AddComponent<UiImage>();
        image.color = Color.Clear;
        // The clips overlap from 1 to 2 s and have no ease times, so the overlap alone makes the
        // cross-fade. At 1.5 s black and white weigh half each, which gives mid grey at full
        // alpha.
        var d = Play(4f, "ScreenFader", "Fader",
            Clip(0f, 2f, new ScreenFaderBehaviour()),
            Clip(1f, 2f, new ScreenFaderBehaviour { color = Color.White }));
        Until(d, 0.5f);
        Assert.Equal(Color.Black, image.color);
        Until(d, 1.5f);
        Near(new Color(0.5f, 0.5f, 0.5f, 1f), image.color);
        Until(d, 3.5f); // after both: the image's own colour
        Assert.Equal(Color.Clear, image.color);
    }

    [Fact]
    public void The_text_shows_the_heaviest_clips_words_blends_colour_and_size_and_comes_back_after()
    {
        var label = SceneObject.Create("Canvas").AddComponent<Label>();
        label.text = "own";
        label.fontSize = 10;
        label.color = Color.Black;
        var d = Play(5f, "Text", "Canvas",
            Clip(0f, 2f, new TextSwitcherBehaviour { text = "first", fontSize = 20 }),
            Clip(1f, 2f, new TextSwitcherBehaviour { text = "second", fontSize = 40, color = Color.Red }));
        Until(d, 1.25f); // weights 0.75 / 0.25
        // Words cannot be blended, so the heavier clip supplies them, while the size is a weighted
        // mean: 0.75 × 20 + 0.25 × 40 = 25.
        Assert.Equal("first", label.text);
        Assert.Equal(25, label.fontSize);
        Until(d, 1.75f); // 0.25 / 0.75
        Assert.Equal("second", label.text);
        Assert.Equal(35, label.fontSize);
        // A quarter of white and three quarters of red leave red at 1 and the other two channels
        // at 0.25.
        Near(new Color(1f, 0.25f, 0.25f), label.color);
        Until(d, 4f);
        Assert.Equal(("own", 10, Color.Black), (label.text, label.fontSize, label.color));
    }

    [Fact]
    public void Time_dilation_leaves_normal_speed_with_a_default_clip_weighs_towards_1_at_its_edges_and_is_restored_on_stop()
    {
        // A starting speed other than 1 separates two rules: while the timeline plays, missing
        // weight leans towards 1, and on stop the speed found at the start comes back.
        Clock.Scale = 0.8f;
        var d = Play(4f, "TimeDilation", "",
            Clip(0f, 1f, new TimeDilationBehaviour()),
            Clip(1.5f, 2f, new TimeDilationBehaviour { timeScale = 0.2f }, easeIn: 1f));
        Until(d, 0.5f);
        Assert.Equal(1f, Clock.Scale);
        Until(d, 1.25f); // between clips: normal speed
        Assert.Equal(1f, Clock.Scale);
        Until(d, 2f); // half-way up the ease: half of 0.2, half of 1
        Assert.Equal(0.6f, Clock.Scale, 3);
        Until(d, 3f);
        Assert.Equal(0.2f, Clock.Scale, 3);
        d.Stop();
        Assert.Equal(0.8f, Clock.Scale);
        Clock.Scale = 1f;
    }

    [Fact]
    public void Playing_a_timeline_twice_sends_the_agent_to_its_destination_on_each_run()
    {
        var goal = SceneObject.Create("Goal");
        goal.Transform.Position = new Vector3(3f, 0f, 0f);
        var agent = SceneObject.Create("Walker").AddComponent<NavigationAgent>();
        // At 10 units a second the 3 units to the goal fit easily into the 0.7 s between the
        // clip's start and the check at 1.2 s.
        agent.speed = 10f;
        var record = new NavMeshAgentControlBehaviour { destination = goal.Transform };
        var d = Play(2f, "NavigationAgent", "Walker", Clip(0.5f, 1.5f, record));
        d.wrapMode = DirectorWrapMode.Hold;
        for (int run = 0; run < 2; run++)
        {
            Until(d, 0.45f);
            Assert.False(record.destinationSet);
            Assert.Equal(0f, agent.Transform.Position.X);
            Until(d, 1.2f);
            Assert.True(record.destinationSet);
            Assert.InRange(agent.Transform.Position.X, 3f - agent.stoppingDistance - 1e-3f, 3f); // run 2 only gets there if sent again
            // Back to the start for the next run, as a replayed cut-scene would find it.
            agent.Warp(Vector3.Zero);
            // Playing has to take the head back to 0 and reset the record. Otherwise the next
            // Until would return at once with destinationSet still true.
            d.Play();
        }
    }

    [Fact]
    public void Skipping_puts_the_agent_where_its_last_clip_sends_it()
    {
        var goal = SceneObject.Create("Goal");
        goal.Transform.Position = new Vector3(5f, 2f, 0f);
        var agent = SceneObject.Create("Walker").AddComponent<NavigationAgent>();
        var d = Play(4f, "NavigationAgent", "Walker", Clip(2f, 2f, new NavMeshAgentControlBehaviour { destination = goal.Transform }));
        // Called long before the clip starts at 2 s, so the agent has not been sent yet. It must
        // land exactly on the goal, with no stopping distance left over and no walk still in
        // progress.
        d.SkipToEnd();
        Assert.Equal(new Vector3(5f, 2f, 0f), agent.Transform.Position);
        Assert.False(agent.IsMoving);
    }
}
