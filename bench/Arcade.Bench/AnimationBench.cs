/*
 * Drives 1000 actors through one shared controller definition and times the animation system
 * alone, not a whole world step. The controller JSON names its sprites, behaviour and clip
 * operations as text; Run supplies the sprites through the static resolver, and the classes below
 * supply the rest. During an update BenchBehaviour passes the call on to its actor's BenchDriver,
 * which sets the parameters that cause the next transitions. LinkBehaviours has to run on each
 * actor before the first update, since the behaviour uses its Owner without a null check.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Rendering;

namespace Arcade.Bench;

/// <summary>1000 animation controllers in steady play: parameters set every update, transitions firing, state behaviours
/// calling their linked component, sprite frames and clip events. Reports the time of one animation update of all of
/// them and the bytes it allocates; then the timeline figures (<see cref="TimelineFigures"/>).</summary>
public sealed class AnimationBench : IBenchSuite
{
    public string Name => "animation";

    /// <summary>
    /// The strings here must match the code: f0 to f3 are keys of the sprite table in Run,
    /// BenchBehaviour is the class below, and Footstep and Hit are methods of BenchDriver, with the
    /// argument 2 arriving as damage. The text has trailing commas, so the parser must accept them.
    /// The attack clip lasts 3 frames / 12 fps = 0.25 s, which is where its curve ends.
    /// </summary>
    private const string Controller = """
        {
          "parameters": [
            { "name": "Speed", "type": "float" },
            { "name": "Grounded", "type": "bool", "default": true },
            { "name": "Attack", "type": "trigger" },
          ],
          "clips": [
            { "name": "idle", "fps": 8, "frames": [ "f0", "f1" ] },
            { "name": "run", "fps": 12, "frames": [ "f0", "f1", "f2", "f3" ], "events": [ { "frame": 1, "operation": "Footstep" }, { "frame": 3, "operation": "Footstep" } ] },
            { "name": "attack", "fps": 12, "loop": false, "frames": [ "f2", "f3", "f1" ], "events": [ { "frame": 1, "operation": "Hit", "argument": 2 } ],
              "curves": [ { "target": "positionX", "keys": [ [0, 0], [0.25, 0.1] ] } ] },
          ],
          "layers": [ {
            "name": "Base",
            "states": [
              { "name": "Idle", "clip": "idle", "behaviours": [ "BenchBehaviour" ], "transitions": [ { "to": "Run", "conditions": [ { "parameter": "Speed", "greater": 0.5 } ], "duration": 0.05 } ] },
              { "name": "Run", "clip": "run", "behaviours": [ "BenchBehaviour" ], "transitions": [
                { "to": "Idle", "conditions": [ { "parameter": "Speed", "less": 0.5 } ] },
                { "to": "Attack", "conditions": [ "Attack", "Grounded" ] } ] },
              { "name": "Attack", "clip": "attack", "tag": "Busy", "behaviours": [ "BenchBehaviour" ], "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
            ],
            "anyState": [ { "to": "Idle", "conditions": [ { "parameter": "Grounded", "is": false } ] } ],
          } ],
        }
        """;

    public void Run(BenchOutput output)
    {
        var texture = new Texture(16, 4, "bench");
        var sprites = new Dictionary<string, Sprite>();
        for (int i = 0; i < 4; i++) sprites["f" + i] = new Sprite(texture, new PixelRect(i * 4, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f, "f" + i);
        // The resolver is static, so the old one is kept and put back in the finally block;
        // otherwise later suites would get this bench's sprites.
        var previousResolver = AnimationControllerLibrary.SpriteResolver;
        AnimationControllerLibrary.SpriteResolver = name => sprites.GetValueOrDefault(name);
        try
        {
            using var world = new World();
            var definition = AnimationControllerLoader.Parse(Controller, "bench.json");
            for (int i = 0; i < 1000; i++)
            {
                var o = SceneObject.Create("actor" + i);
                o.AddComponent<SpriteRenderer>();
                var a = o.AddComponent<AnimationController>();
                a.definition = definition;
                var driver = o.AddComponent<BenchDriver>();
                // Staggers the actors over the driver's 240-call rhythm, so that they do not all
                // change state in the same update: actor 0 starts standing, actor 100 running.
                driver.phase = i;
                a.LinkBehaviours(driver);
            }
            var system = world.GetSystem<AnimationSystem>()!;
            // At this step the 600 warm-up updates cover 10 s of play.
            const float dt = 1f / 60f;
            // Several seconds of play so that every state, transition and event path has run before measuring.
            for (int i = 0; i < 600; i++) system.Animate(dt);

            output.Report("controllers_1000_update_us", Measure.MedianMicroseconds(() => system.Animate(dt), samples: 301, warmup: 60));
            output.Report("animation_alloc_bytes", Measure.AllocatedBytesPerCall(() => system.Animate(dt), count: 2000, warmup: 200));
        }
        finally
        {
            AnimationControllerLibrary.SpriteResolver = previousResolver;
        }
        TimelineFigures.Run(output);
    }
}

/// <summary>Moves its actor between idle, run and attack on a fixed rhythm; clip events land here.</summary>
public sealed class BenchDriver : Component
{
    private static readonly int SpeedHash = AnimationController.NameToHash("Speed");
    private static readonly int AttackHash = AnimationController.NameToHash("Attack");
    public int phase;
    public int footsteps, hits;

    public void Footstep() => footsteps++;

    public void Hit(int damage) => hits += damage;

    /// <summary>Called by the state behaviour each update.</summary>
    public void Drive(AnimationController controller)
    {
        // The counter moves one step per call, whichever callback made it, and t repeats after
        // 240. Calls 0 to 59 stand still and 60 to 239 run. The trigger is set once per round at
        // 150, when Speed has been 1 for 90 calls, because only Run has a transition to Attack.
        int t = phase++ % 240;
        controller.SetFloat(SpeedHash, t < 60 ? 0f : 1f);
        if (t == 150) controller.SetTrigger(AttackHash);
    }
}

/// <summary>The per-state behaviour of the bench controller.</summary>
public sealed class BenchBehaviour : LinkedStateBehaviour<BenchDriver>
{
    protected internal override void OnEachUpdate(AnimationController controller, StateInfo state, int layer) => Owner!.Drive(controller);

    protected internal override void OnAfterEntry(AnimationController controller, StateInfo state, int layer) => Owner!.Drive(controller);
}
