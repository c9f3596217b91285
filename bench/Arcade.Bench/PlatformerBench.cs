using System.Diagnostics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Game.Platformer.Autopilot;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Bench;

/// <summary>The platformer's levels: how long each level scene takes to load (map, tiles and colliders, every piece
/// spawned from its template, the HUD, the hero), a frame of each level running idle (its pieces animating and its
/// platforms moving, the hero standing), and a frame of level 1 played by the autopilot from the start to the exit
/// (running, jumping, pushing the crate, fighting the walkers), with the bytes it allocates per frame once play is
/// under way; then the autopilot's play-throughs of every level and of the whole game, seeds 1 to 5.</summary>
public sealed class PlatformerBench : IBenchSuite
{
    private const float Step = 1f / 60f;
    private const int PlaySeed = 2;
    private const int WarmUpFrames = 120;
    // Long enough for an idle level's one-off growth to be over (level 2's last comes near frame 700); none follows.
    private const int IdleWarmUpFrames = 1200;
    private static readonly string[] Levels = ["Level1", "Level2", "Level3"];

    public string Name => "platformer";

    public void Run(BenchOutput output)
    {
        Arcade.Desktop.ContentGateway.Prepare();
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        // The art is made once per program; measure the loads after it, as a player's second level would be.
        using (var warm = Open(dir, "Level1")) { }
        foreach (var level in Levels)
        {
            var times = new double[5];
            for (int i = 0; i < times.Length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                using var world = Open(dir, level);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            output.Report($"platformer_load_ms_{level.ToLowerInvariant()}", times[times.Length / 2]);
        }

        int played = Played(dir, output);
        PlayedPhases(dir, output, played);
        GhostFigures(dir, output);
        PlatformerPlaythroughs.Report(output);

        foreach (var level in Levels)
        {
            using var world = Open(dir, level);
            for (int f = 0; f < IdleWarmUpFrames; f++) world.Step(Step);
            const int Frames = 3600;
            var frame = new double[Frames];
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < Frames; f++)
            {
                long start = Stopwatch.GetTimestamp();
                world.Step(Step);
                frame[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Array.Sort(frame);
            string n = level.ToLowerInvariant();
            output.Report($"platformer_idle_frame_p50_us_{n}", frame[Frames / 2]);
            output.Report($"platformer_idle_frame_p99_us_{n}", frame[(int)(Frames * 0.99)]);
            output.Report($"platformer_idle_alloc_bytes_per_frame_{n}", bytes / (double)Frames);
        }

        IdlePhases(dir, output);
    }

    // Each level idle again, its garbage split by the part of the frame that made it.
    private static void IdlePhases(string dir, BenchOutput output)
    {
        foreach (var level in Levels)
        {
            using var world = Open(dir, level);
            for (int f = 0; f < IdleWarmUpFrames; f++) world.Step(Step);
            var tally = new PhaseTally();
            world.PhaseMeter = tally;
            for (int f = 0; f < 3600; f++) world.Step(Step);
            world.PhaseMeter = null;
            tally.Report(output, $"platformer_idle_{level.ToLowerInvariant()}");
        }
    }

    // Level 1 played by the autopilot to its exit once more (the earlier runs warmed the code up), its garbage split
    // by the part of the frame that made it, over the same frames as the figure of the whole frame (the run is seeded:
    // the same frames, up to the one before the goal).
    private static void PlayedPhases(string dir, BenchOutput output, int frames)
    {
        using var world = Open(dir, "Level1");
        var pilot = PlatformerAutopilot.AddTo(world, PlaySeed);
        var tally = new PhaseTally();
        for (int f = 0; f < frames && pilot.Summary is not { ReachedGoal: true }; f++)
        {
            if (f == WarmUpFrames) world.PhaseMeter = tally;
            world.Step(Step);
        }
        world.PhaseMeter = null;
        tally.Report(output, "platformer");
    }

    // Level 1 played by the autopilot to its exit, twice: the first run warms the code paths up (a player's first
    // level has paid for them), the second is measured from its third second of play up to the frame it touches the
    // exit.
    // Returns the frames played before the goal.
    private static int Played(string dir, BenchOutput output)
    {
        Play(dir, null);
        var frames = new List<double>(4096);
        var summary = Play(dir, frames, out long bytes, out int measured);
        Console.WriteLine($"# {summary}");
        if (measured == 0) throw new InvalidOperationException("the autopilot run measured no frames");
        var sorted = frames.ToArray();
        Array.Sort(sorted);
        output.Report("platformer_frame_p50_us", sorted[sorted.Length / 2]);
        output.Report("platformer_frame_p99_us", sorted[(int)(sorted.Length * 0.99)]);
        output.Report("platformer_alloc_bytes_per_frame", bytes / (double)measured);
        output.Report("platformer_autopilot_reached_goal", summary is { ReachedGoal: true } ? 1 : 0);
        output.Report("platformer_autopilot_seconds", summary?.Time ?? double.NaN);
        return WarmUpFrames + measured;
    }

    private static LevelSummary? Play(string dir, List<double>? frames) => Play(dir, frames, out _, out _);

    private static LevelSummary? Play(string dir, List<double>? frames, out long bytes, out int measured)
    {
        using var world = Open(dir, "Level1");
        var pilot = PlatformerAutopilot.AddTo(world, PlaySeed);
        var exits = Exits(world);
        bytes = 0;
        measured = 0;
        for (int f = 0; f < 300 / Step; f++)
        {
            long frameBytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            world.Step(Step);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
            // The frame whose exit contact ends the level (the time recorded, the closing scene started, the fade)
            // is no steady play: counted for neither figure, nor any after it.
            if (pilot.Summary is { ReachedGoal: true } || exits.Exists(static e => e.IsTransitioning)) break;
            if (f < WarmUpFrames) continue;
            frames?.Add(us);
            bytes += frameBytes;
            measured++;
        }
        return pilot.Summary;
    }

    private static List<TransitionPoint> Exits(World world)
    {
        var exits = new List<TransitionPoint>();
        foreach (var o in world.AllObjects)
        {
            if (o.GetComponent<TransitionPoint>() is { } exit) exits.Add(exit);
        }
        return exits;
    }

    // A new world on the build list with the level loaded and its objects started.
    private static World Open(string dir, string level)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        new ContentLibrary(dir).RegisterWith(world);
        world.Scenes.Load(level);
        world.Step(Step);
        world.Step(Step);
        if (world.Scenes.Active?.Name != level) throw new InvalidOperationException($"{level} did not load");
        return world;
    }

    // The ghost of level 1's best run: the bytes one physics step of the ghost (noting where the hero is, moving the
    // ghost to the best run's place) allocates, and its share of a played frame of level 1: the step's time times the
    // physics steps per frame, plus the ghost's part of building the frame's draw list (the list's time divided by the
    // sprites in it), over the median frame with the ghost running.
    private static void GhostFigures(string dir, BenchOutput output)
    {
        var first = PlayWithGhost(dir, null, null);
        var best = first.Ghost!.Recording.Copy();
        first.SceneObject.World!.Dispose();
        var frames = new List<double>(4096);
        var timer = PlayWithGhost(dir, best, frames);
        var ghost = timer.Ghost ?? throw new InvalidOperationException("level 1 has no ghost");
        int steps = best.Count, step = 0;
        ghost.Recording.Clear();
        output.Report("ghost_alloc_bytes_per_step", Measure.AllocatedBytesPerCall(() => ghost.Step(step++ % steps, record: true), count: 5000));
        ghost.Recording.Clear();
        double stepUs = Measure.MedianMicroseconds(() =>
        {
            for (int i = 0; i < 100; i++) ghost.Step(step++ % steps, record: true);
            ghost.Recording.Clear();
        }) / 100.0;

        var registry = timer.SceneObject.World!.GetOrAddSystem<Arcade.Engine.Rendering.RenderRegistry>();
        var camera = registry.Cameras[0];
        var list = new Arcade.Engine.Rendering.DrawList2D();
        double listUs = Measure.MedianMicroseconds(() => list.Build(camera, registry));
        double drawUs = list.Count > 0 ? listUs / list.Count : 0;

        var sorted = frames.ToArray();
        Array.Sort(sorted);
        double frameUs = sorted[sorted.Length / 2];
        double stepsPerFrame = Step / timer.SceneObject.World!.TimeState.StepLength;
        output.Report("ghost_bytes_per_minute", System.Text.Encoding.UTF8.GetByteCount(best.Encode()) * (60.0 / (best.Count * timer.SceneObject.World!.TimeState.StepLength)));
        output.Report("ghost_frame_share", (stepUs * stepsPerFrame + drawUs) / frameUs);
        timer.SceneObject.World!.Dispose();
    }

    // Level 1 played by the autopilot to its exit, with <paramref name="best"/> as the ghost when given; the world stays
    // open (the caller disposes it through the timer's object).
    private static Arcade.Game.Platformer.Records.LevelTimer PlayWithGhost(string dir, Arcade.Game.Platformer.Records.GhostTrack? best, List<double>? frames)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        new ContentLibrary(dir).RegisterWith(world);
        if (best is not null) world.GetOrAddSystem<Arcade.Game.Platformer.Records.RecordBook>().FinishLevel("Level1", 1e6, best);
        world.Scenes.Load("Level1");
        var pilot = PlatformerAutopilot.AddTo(world, PlaySeed);
        Arcade.Game.Platformer.Records.LevelTimer? timer = null;
        for (int f = 0; f < 300 / Step; f++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(Step);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            timer ??= Find.Component<Arcade.Game.Platformer.Records.LevelTimer>();
            if (timer is { Finished: true }) return timer;
            if (f >= WarmUpFrames) frames?.Add(us);
        }
        world.Dispose();
        throw new InvalidOperationException($"the autopilot did not finish level 1: {pilot.Summary}");
    }
}
