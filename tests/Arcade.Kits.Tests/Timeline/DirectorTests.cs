/*
 * Tests how the timeline director moves its play head, feeds its tracks and ends. Most tests call
 * Director, which puts a 2 s probe timeline into a scene and runs the first step, then move on
 * with Steps and read the counters and blended values of the probe mixer. With play on start the
 * head already stands at 0.1 s when Director returns, so n further steps bring it to 0.1 × (n + 1)
 * until the end is reached. The track tests build their own assets and look at the scene objects
 * or the controller instead.
 */
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Kits.Timeline;

namespace Arcade.Kits.Tests.Timeline;

public class DirectorTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A 2 s timeline: one probe clip of value 4 from 0.5 to 1.5 s, easing in over 0.5 s.</summary>
    private static TimelineAsset Asset()
    {
        var asset = new TimelineAsset
        {
            name = "probe",
            duration = 2f,
            tracks = [new TimelineTrack { kind = "Probe", clips = [new TimelineClip { start = 0.5f, duration = 1f, easeIn = 0.5f, behaviour = new ProbeBehaviour { value = 4f } }] }],
        };
        // Called once the tracks are in place and before a director gets the asset.
        asset.Prepare();
        return asset;
    }

    private (TimelineDirector Director, ProbeMixer Mixer, int[] Finished) Director(DirectorWrapMode wrap = DirectorWrapMode.None,
        DirectorTimeSource source = DirectorTimeSource.GameTime, bool playOnStart = true)
    {
        var d = SceneObject.Create("director").AddComponent<TimelineDirector>();
        d.asset = Asset();
        d.wrapMode = wrap;
        d.timeSource = source;
        d.playOnStart = playOnStart;
        // An array of one, because the listener has to raise a number that the caller can still
        // read after this method has returned.
        var finished = new int[1];
        d.onFinished.AddListener(() => finished[0]++);
        _world.Step(Dt); // start call: plays from 0 at once, then the frame advances it
        // The mixer is null if the timeline has not played yet, as with playOnStart false; the
        // cast lets that through.
        return (d, (ProbeMixer?)d.MixerOf(0)!, finished);
    }

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(Dt);
    }

    [Fact]
    public void The_mixer_gets_the_clip_weighted_by_its_ease_each_frame()
    {
        var (d, mixer, _) = Director();
        Assert.True(d.IsPlaying);
        Steps(6); // t = 0.7: 0.2 s into the 0.5 s ease
        Assert.Equal(0.7f, d.Time, 3);
        // The ease has run 0.2 of its 0.5 s, so the weight is 0.2 / 0.5 = 0.4 and the blend 0.4 ×
        // 4 = 1.6.
        Assert.Equal(0.4f, mixer.totalWeight, 3);
        Assert.Equal(1.6f, mixer.blended, 3);
        Steps(5); // t = 1.2: full weight
        Assert.Equal(4f, mixer.blended, 3);
        Steps(5); // t = 1.7: past the clip
        Assert.Equal(0f, mixer.blended);
    }

    [Theory]
    [InlineData(DirectorWrapMode.None, false, 2f, 1)]
    [InlineData(DirectorWrapMode.Hold, true, 2f, 1)]
    [InlineData(DirectorWrapMode.Loop, true, 0.5f, 0)]
    public void At_the_end_the_wrap_mode_stops_holds_or_loops(DirectorWrapMode wrap, bool playing, float time, int finished)
    {
        var (d, mixer, ended) = Director(wrap);
        // The head would be at 2.5 s, past the 2 s end: None and Hold stay at 2, while Loop wraps
        // to 0.5 and does not count as finished.
        Steps(24); // 2.5 s
        Assert.Equal(playing, d.IsPlaying);
        Assert.Equal(time, d.Time, 3);
        Assert.Equal(finished, ended[0]);
        // Only None stops the mixers by itself. Hold keeps playing on the last frame, so its mixer
        // gets no stop.
        Assert.Equal(wrap == DirectorWrapMode.None ? 1 : 0, mixer.stops);
        Steps(30);
        Assert.Equal(finished, ended[0]); // raised once, not every frame of the hold
    }

    [Theory]
    [InlineData(DirectorTimeSource.GameTime, 0.1f)]
    [InlineData(DirectorTimeSource.RealTime, 1.1f)]
    public void Under_time_scale_zero_game_time_holds_the_play_head_and_real_time_does_not(DirectorTimeSource source, float after)
    {
        var (d, _, _) = Director(source: source);
        // Set after Director has run its step, so both cases start from 0.1; real time then adds
        // ten steps of 0.1 s to reach 1.1.
        Clock.Scale = 0f;
        Steps(10);
        Assert.Equal(after, d.Time, 3);
        // Clock is reached as a static, not through this test's world, so the scale is set back.
        Clock.Scale = 1f;
    }

    [Fact]
    public void Pause_holds_the_play_head_and_resume_goes_on_from_there()
    {
        // Real time shows that the pause itself holds the head, without help from the time scale.
        var (d, mixer, _) = Director(source: DirectorTimeSource.RealTime);
        Steps(9); // t = 1.0
        d.Pause();
        Steps(10);
        Assert.True(d.IsPaused);
        Assert.Equal(1f, d.Time, 3);
        // At 1.0 s the ease is just complete, so the paused mixer keeps the full value of 4.
        Assert.Equal(4f, mixer.blended, 3);
        d.Resume();
        Steps(2);
        // Two steps on from 1.0; the ten paused steps are not made up for, which would give 2.2.
        Assert.Equal(1.2f, d.Time, 3);
    }

    [Fact]
    public void Skip_to_end_lands_on_the_last_frame_tells_the_mixers_and_raises_the_end_event_once()
    {
        var (d, mixer, finished) = Director();
        d.SkipToEnd();
        Assert.False(d.IsPlaying);
        // Checked without a step in between: SkipToEnd tells the mixers and raises the event
        // before it returns.
        Assert.Equal(1, mixer.skips);
        Assert.Equal(1, finished[0]);
        d.SkipToEnd(); // nothing plays any more
        Assert.Equal(1, finished[0]);
    }

    /// <summary>
    /// The press and the release each get a step of their own, so the test can see that holding
    /// does not skip and letting go does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skip_key_or_button_pressed_while_playing_skips_when_let_go(bool gamepad)
    {
        var (d, _, finished) = Director();
        d.skipKey = KeyCode.Enter;
        d.skipButtons = [GamepadButton.Start];
        var feed = GameInput.System.Feed;
        if (gamepad) feed.Add(new InputEvent(InputEventKind.GamepadDown, (int)GamepadButton.Start, default, 0f));
        else feed.KeyDown(KeyCode.Enter);
        Steps(1);
        Assert.True(d.IsPlaying); // held: not yet
        if (gamepad) feed.Add(new InputEvent(InputEventKind.GamepadUp, (int)GamepadButton.Start, default, 0f));
        else feed.KeyUp(KeyCode.Enter);
        Steps(1);
        Assert.False(d.IsPlaying);
        Assert.Equal(1, finished[0]);
    }

    [Fact]
    public void The_press_that_started_the_timeline_does_not_skip_it_when_let_go()
    {
        var (d, _, finished) = Director(playOnStart: false);
        d.skipKey = KeyCode.Enter;
        // The key goes down and is stepped once before Play, so the director does not see the
        // press begin while it plays. The later release therefore has no press to complete.
        GameInput.System.Feed.KeyDown(KeyCode.Enter);
        Steps(1);
        d.Play(); // a menu button submitted by that Enter
        Steps(1);
        GameInput.System.Feed.KeyUp(KeyCode.Enter);
        Steps(1);
        Assert.True(d.IsPlaying);
        Assert.Equal(0, finished[0]);
    }

    [Fact]
    public void Every_play_starts_the_records_graph_again_and_stop_undoes_the_mixers()
    {
        var (d, unbound, _) = Director(playOnStart: false);
        Assert.False(d.IsPlaying);
        Assert.Null(unbound); // tracks are bound when first played
        // The behaviour object stored in the asset is the one that gets played, so its counter can
        // be read here directly.
        var record = (ProbeBehaviour)d.asset!.tracks[0].clips[0].behaviour!;
        d.Play();
        var mixer = (ProbeMixer)d.MixerOf(0)!;
        Steps(3);
        d.Play(); // again while playing: from the start
        // Play puts the head back at once; no step is needed.
        Assert.Equal(0f, d.Time);
        Assert.Equal(2, record.graphStarts);
        Assert.Equal(2, mixer.plays);
        // Playing again first stops the running pass, so the same mixer has two plays and one stop
        // until Stop adds the second.
        Assert.Equal(1, mixer.stops);
        d.Stop();
        Assert.Equal(2, mixer.stops);
        Assert.False(d.IsPlaying);
    }

    [Fact]
    public void A_track_whose_target_is_not_in_the_scene_is_reported_and_the_others_play()
    {
        var d = SceneObject.Create("director").AddComponent<TimelineDirector>();
        d.asset = Asset();
        // The failing track comes first, so the working one shows that binding goes on after an
        // error. MixerOf keeps the track's index: null at 0, the probe's mixer at 1.
        d.asset.tracks = [new TimelineTrack { kind = "Activation", target = "Nowhere/Door" }, d.asset.tracks[0]];
        _world.Step(Dt);
        Assert.Null(d.MixerOf(0));
        Assert.NotNull(d.MixerOf(1));
        Assert.Contains(_world.LogBook.Memory.OfLevel(LogLevel.Error), l => l.Text.Contains("no object 'Nowhere/Door'"));
    }

    [Fact]
    public void Activation_shows_its_target_only_under_a_clip()
    {
        var door = SceneObject.Create("Door");
        // A child, so that the target has to be found by the path "Door/Lamp".
        var lamp = SceneObject.Create("Lamp", door.Transform);
        var d = SceneObject.Create("director").AddComponent<TimelineDirector>();
        d.asset = new TimelineAsset { duration = 3f, tracks = [new TimelineTrack { kind = "Activation", target = "Door/Lamp", clips = [new TimelineClip { start = 1f, duration = 1f }] }] };
        d.asset.Prepare();
        _world.Step(Dt);
        Assert.False(lamp.ActiveSelf); // found although it was hidden by the timeline itself
        // Ten steps lead from 0.1 to 1.1 s, inside the clip from 1 to 2 s; ten more lead to 2.1,
        // past it.
        Steps(10);
        Assert.True(lamp.ActiveSelf);
        Steps(10);
        Assert.False(lamp.ActiveSelf);
    }

    /// <summary>
    /// Two clips overlap from 1.5 to 2.0 s, and the states carry empty clips because only the
    /// state's name and the speed are checked.
    /// </summary>
    [Fact]
    public void An_animation_track_plays_the_heaviest_clips_state_at_its_speed_and_hands_the_controller_back_after()
    {
        var definition = Arcade.Engine.Animation.AnimationControllerLoader.Parse("""
            { "clips": [ { "name": "still", "frames": [] } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Idle", "clip": "still" }, { "name": "Wave", "clip": "still" }, { "name": "Bow", "clip": "still" } ] } ] }
            """, "actor.json");
        var actor = SceneObject.Create("Actor");
        var controller = actor.AddComponent<Arcade.Engine.Animation.AnimationController>();
        controller.definition = definition;
        var d = SceneObject.Create("director").AddComponent<TimelineDirector>();
        d.asset = new TimelineAsset
        {
            duration = 4f,
            tracks = [new TimelineTrack { kind = "Animation", target = "Actor", clips = [
                new TimelineClip { start = 0.5f, duration = 1.5f, behaviour = new AnimationPlayBehaviour { state = "Wave", speed = 2f } },
                new TimelineClip { start = 1.5f, duration = 1f, behaviour = new AnimationPlayBehaviour { state = "Bow" } }] }],
        };
        d.asset.Prepare();
        _world.Step(Dt);
        Assert.True(controller.IsInState(0, "Idle"));
        Steps(6); // 0.7 s
        Assert.True(controller.IsInState(0, "Wave"));
        Assert.Equal(2f, controller.speed);
        Steps(7); // 1.4 s into the overlap, the later clip heavier from 1.75 s
        Steps(5); // 1.9 s
        Assert.True(controller.IsInState(0, "Bow"));
        // Bow sets no speed of its own and plays at 1, so Wave's 2 must not linger.
        Assert.Equal(1f, controller.speed);
        d.Play();
        // Play began again at 0, so six steps reach 0.6 s, back inside the Wave clip with its
        // speed of 2.
        Steps(6);
        Assert.Equal(2f, controller.speed);
        d.Stop(); // mid-clip: the controller gets its own speed back
        Assert.Equal(1f, controller.speed);
    }
}
