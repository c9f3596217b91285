/*
 * Checks how an animation clip, parsed from JSON, plays out in a running world: when its events
 * fire, which frame shows, what its curves write and how a transition hands the picture over. The
 * clip builder holds four frames at 10 per second with an event at 0, 0.2, 0.3 and 0.4 s, and most
 * tests vary it by looping, extra events or curves. A test builds the controller, adds the
 * components that should react, then steps the world by chosen amounts and compares the result.
 * Elapsed clip time is the sum of those steps, so their order and size determine the expected
 * values. The sprite resolver is static state shared beyond one test, so setup installs it and
 * teardown clears it.
 */
using System.Numerics;
using Arcade.Engine.Animation;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Animation;

public class ClipTests : IDisposable
{
    private readonly World _world = new();
    private readonly Dictionary<string, Sprite> _sprites = new();

    public ClipTests()
    {
        // Raises the cap on a single frame's time so that the long steps below, up to 1 s, reach
        // the clip whole.
        _world.TimeState.MaxFrameTime = 5f;
        var texture = new Texture(16, 4, "sheet");
        // Cuts the 16-pixel-wide sheet into four cells side by side, so "f2" starts at x = 8. The
        // names must match those in the clips' frame lists.
        for (int i = 0; i < 4; i++) _sprites["f" + i] = new Sprite(texture, new PixelRect(i * 4, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f, "f" + i);
        AnimationControllerLibrary.SpriteResolver = name => _sprites.GetValueOrDefault(name);
    }

    public void Dispose()
    {
        AnimationControllerLibrary.SpriteResolver = null;
        _world.Dispose();
    }

    // Four frames at 10 per second: one pass is 0.4 s.
    private static string Controller(bool loop, string extraEvents = "", string curves = "") => $$"""
        {
          "clips": [ {
            "name": "run", "fps": 10, "loop": {{(loop ? "true" : "false")}}, "frames": [ "f0", "f1", "f2", "f3" ],
            "events": [
              { "frame": 0, "operation": "Step" },
              { "frame": 2, "operation": "Mark", "argument": "mid" },
              { "time": 0.3, "operation": "Volume", "argument": 0.5 },
              { "frame": 4, "operation": "Count", "argument": 7 },
              {{extraEvents}}
            ],
            "curves": [ {{curves}} ],
          } ],
          "layers": [ { "states": [ { "name": "Run", "clip": "run" } ] } ],
        }
        """;

    /// <summary>
    /// The sink and renderer join the object after its controller but before the first step, so
    /// they are in place when the clip first plays.
    /// </summary>
    private (AnimationController A, EventSink Sink) Make(string json)
    {
        var a = AnimationFixtures.Make(json);
        var sink = a.SceneObject.AddComponent<EventSink>();
        a.SceneObject.AddComponent<SpriteRenderer>();
        return (a, sink);
    }

    /// <summary>
    /// Returns only the calls made during this step. The list is copied because the sink's own list
    /// is cleared and refilled by the next call.
    /// </summary>
    private List<string> Step(EventSink sink, float dt)
    {
        sink.Calls.Clear();
        _world.Step(dt);
        return new List<string>(sink.Calls);
    }

    [Fact]
    public void Events_fire_in_the_update_that_reaches_their_frame_and_again_at_every_loop()
    {
        var (_, sink) = Make(Controller(loop: true));
        Assert.Equal(new[] { "Step" }, Step(sink, 0.1f));
        Assert.Equal(new[] { "Mark mid" }, Step(sink, 0.1f));
        Assert.Equal(new[] { "Volume 0.5" }, Step(sink, 0.1f));
        Assert.Equal(new[] { "Count 7", "Step" }, Step(sink, 0.1f)); // the end of one pass is the start of the next
        Assert.Empty(Step(sink, 0.1f));
        Assert.Equal(new[] { "Mark mid" }, Step(sink, 0.1f));
    }

    /// <summary>Counts its calls without making garbage.</summary>
    private sealed class Ticker : Component
    {
        public int Ticks;

        public void Tick() => Ticks++;
    }

    [Fact]
    public void An_event_finds_its_operation_with_the_controller_so_its_first_firing_makes_no_garbage()
    {
        var a = AnimationFixtures.Make("""
            { "clips": [ { "name": "run", "fps": 10, "frames": [ "f0", "f1", "f2", "f3" ], "events": [ { "frame": 2, "operation": "Tick" } ] } ],
              "layers": [ { "states": [ { "name": "Run", "clip": "run" } ] } ] }
            """);
        var ticker = a.SceneObject.AddComponent<Ticker>();
        // This step runs the controller's first update outside the measurement; it stops at 0.1 s,
        // short of the event at 0.2 s.
        _world.Step(0.1f);
        Assert.Equal(0, ticker.Ticks);

        // The counter covers this thread only, so work on other threads does not disturb it. Both
        // readings are taken before the asserts, whose own allocations would otherwise count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(0.1f); // reaches frame 2
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, ticker.Ticks);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// From 0.35 to 0.85 s the looping clip passes its end at 0.4, then 0.6, 0.7 and its second end
    /// at 0.8, giving six calls in time order. Without looping only the end event at 0.4 s is left,
    /// and a further step fires nothing.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Count 7", "Step", "Mark mid", "Volume 0.5", "Count 7", "Step" })]
    [InlineData(false, new[] { "Count 7" })]
    public void A_long_update_fires_every_event_it_skips_over_once(bool loop, string[] second)
    {
        var (_, sink) = Make(Controller(loop));
        Assert.Equal(new[] { "Step", "Mark mid", "Volume 0.5" }, Step(sink, 0.35f));
        Assert.Equal(second, Step(sink, 0.5f)); // 0.35 → 0.85
        if (!loop) Assert.Empty(Step(sink, 1f));
    }

    [Fact]
    public void An_event_no_component_answers_is_reported_once()
    {
        var (_, sink) = Make(Controller(true, """{ "frame": 1, "operation": "Nope" },"""));
        // Ten steps cover 1 s, so the looping clip reaches frame 1 three times, at 0.1, 0.5 and
        // 0.9 s, yet one error is expected.
        for (int i = 0; i < 10; i++) _world.Step(0.1f);
        var errors = _world.LogBook.Memory.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("'Nope' of clip 'run'", errors[0].Text);
        Assert.Contains("Step", sink.Calls); // the others still fire
    }

    /// <summary>
    /// The looping row stands at 0.1, 0.2, 0.35 and 0.45 s; the last wraps to 0.05 s and shows f0
    /// again. The other row runs to 0.85 s and holds its last frame.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.1f, 0.1f, 0.15f, 0.1f }, new[] { "f1", "f2", "f3", "f0" })]
    [InlineData(false, new[] { 0.1f, 0.25f, 0.5f }, new[] { "f1", "f3", "f3" })]
    public void Frames_drive_the_sprite_renderer(bool loop, float[] steps, string[] shown)
    {
        var (a, _) = Make(Controller(loop));
        var renderer = a.GetComponent<SpriteRenderer>()!;
        for (int i = 0; i < steps.Length; i++)
        {
            _world.Step(steps[i]);
            Assert.Equal(shown[i], renderer.sprite?.Name);
        }
    }

    [Fact]
    public void Curves_move_a_child_and_fade_the_sprite()
    {
        var curves = """
            { "target": "positionY", "path": "Muzzle", "keys": [ [0, 0], [0.4, 2] ] },
            { "target": "rotationZ", "keys": [ [0, 0], [0.4, 90] ] },
            { "target": "alpha", "stepped": true, "keys": [ [0, 1], [0.2, 0] ] },
            """;
        var (a, _) = Make(Controller(true, curves: curves));
        var muzzle = SceneObject.Create("Muzzle", a.Transform);
        // X and Y start away from zero to show that the curve replaces Y and leaves X alone: a
        // quarter of the way from 0 to 2 gives 0.5, not 9.5.
        muzzle.Transform.LocalPosition = new Vector3(3, 9, 0);
        _world.Step(0.1f);
        Assert.Equal(new Vector3(3, 0.5f, 0), muzzle.Transform.LocalPosition);
        Assert.Equal(22.5f, a.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(1f, a.GetComponent<SpriteRenderer>()!.color.a);
        // At 0.25 s the stepped alpha has passed its key at 0.2 s and drops to 0 at once, where
        // the first check still saw the full 1.
        _world.Step(0.15f);
        Assert.Equal(1.25f, muzzle.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, a.GetComponent<SpriteRenderer>()!.color.a);
    }

    [Fact]
    public void Without_a_sprite_renderer_frames_and_colour_curves_drive_an_interface_image()
    {
        var a = AnimationFixtures.Make(Controller(true, curves: """
            { "target": "colorR", "keys": [ [0, 1], [0.4, 0] ] },
            { "target": "colorG", "stepped": true, "keys": [ [0, 0.5], [0.2, 1] ] },
            { "target": "colorA", "keys": [ [0, 0], [0.4, 1] ] },
            """));
        // The shared clip carries events, so something must answer them even though this test
        // looks only at the image.
        a.SceneObject.AddComponent<EventSink>();
        var image = a.SceneObject.AddComponent<Arcade.Engine.UI.UiImage>();
        image.color = new Color(1f, 1f, 1f, 1f);
        _world.Step(0.1f);
        Assert.Equal("f1", image.sprite?.Name);
        // Blue has no curve and keeps the image's own 1. Green is stepped and holds 0.5 until 0.2
        // s, while red and alpha are a quarter of the way along.
        Assert.Equal(new Color(0.75f, 0.5f, 1f, 0.25f), image.color);
        _world.Step(0.2f);
        Assert.Equal("f3", image.sprite?.Name);
        Assert.Equal(new Color(0.25f, 1f, 1f, 0.75f), image.color);
    }

    [Fact]
    public void During_a_transition_the_destination_shows_from_its_halfway_point()
    {
        var (a, _) = Make("""
            {
              "parameters": [ { "name": "Go", "type": "trigger" } ],
              "clips": [ { "name": "run", "fps": 10, "frames": [ "f0", "f1" ] }, { "name": "hit", "fps": 10, "frames": [ "f3" ] } ],
              "layers": [ { "states": [
                { "name": "Run", "clip": "run", "transitions": [ { "to": "Hit", "conditions": [ "Go" ], "duration": 0.4 } ] },
                { "name": "Hit", "clip": "hit" },
              ] } ],
            }
            """);
        var renderer = a.GetComponent<SpriteRenderer>()!;
        _world.Step(0.05f);
        a.SetTrigger("Go");
        // The trigger is taken in this step, but the transition's 0.4 s count from the steps after
        // it: 0.1 s at the next check and 0.2 s, the halfway point, at the last.
        _world.Step(0.05f);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("f1", renderer.sprite?.Name);
        _world.Step(0.1f);
        Assert.Equal("f0", renderer.sprite?.Name); // 0.2 s into the source, 0.1 s into the transition
        _world.Step(0.1f);
        Assert.Equal("f3", renderer.sprite?.Name);
        Assert.True(a.IsInTransition(0));
    }
}
