using System.Diagnostics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Game.Platformer.Autopilot;

namespace Arcade.Bench;

/// <summary>The platformer's levels: how long each level scene takes to load (map, tiles and colliders, every piece
/// spawned from its template, the HUD, the hero), a frame of each level running idle (its pieces animating and its
/// platforms moving, the hero standing), and a frame of level 1 played by the autopilot from the start to the exit
/// (running, jumping, pushing the crate, fighting the walkers), with the bytes it allocates per frame once play is
/// under way.</summary>
public sealed class PlatformerBench : IBenchSuite
{
    private const float Step = 1f / 60f;
    private const int PlaySeed = 2;
    private const int WarmUpFrames = 120;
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

        Played(dir, output);
        PlayedPhases(dir, output);

        foreach (var level in Levels)
        {
            using var world = Open(dir, level);
            for (int f = 0; f < 600; f++) world.Step(Step);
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
            for (int f = 0; f < 600; f++) world.Step(Step);
            var tally = new PhaseTally();
            world.PhaseMeter = tally;
            for (int f = 0; f < 3600; f++) world.Step(Step);
            world.PhaseMeter = null;
            tally.Report(output, $"platformer_idle_{level.ToLowerInvariant()}");
        }
    }

    // Level 1 played by the autopilot to its exit once more (the earlier runs warmed the code up), its garbage split
    // by the part of the frame that made it, from the same frame on as the figure of the whole frame.
    private static void PlayedPhases(string dir, BenchOutput output)
    {
        using var world = Open(dir, "Level1");
        var pilot = PlatformerAutopilot.AddTo(world, PlaySeed);
        var tally = new PhaseTally();
        for (int f = 0; f < 300 / Step && pilot.Summary is not { ReachedGoal: true }; f++)
        {
            if (f == WarmUpFrames) world.PhaseMeter = tally;
            world.Step(Step);
        }
        world.PhaseMeter = null;
        tally.Report(output, "platformer");
    }

    // Level 1 played by the autopilot to its exit, twice: the first run warms the code paths up (a player's first
    // level has paid for them), the second is measured from its third second of play to the goal.
    private static void Played(string dir, BenchOutput output)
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
    }

    private static LevelSummary? Play(string dir, List<double>? frames) => Play(dir, frames, out _, out _);

    private static LevelSummary? Play(string dir, List<double>? frames, out long bytes, out int measured)
    {
        using var world = Open(dir, "Level1");
        var pilot = PlatformerAutopilot.AddTo(world, PlaySeed);
        bytes = 0;
        measured = 0;
        long before = 0;
        for (int f = 0; f < 300 / Step; f++)
        {
            if (f == WarmUpFrames) before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            world.Step(Step);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (pilot.Summary is { ReachedGoal: true }) break;
            if (f < WarmUpFrames) continue;
            frames?.Add(us);
            measured++;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return pilot.Summary;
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
}
