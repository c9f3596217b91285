using System.Diagnostics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Input;
using Arcade.Engine.Replay;
using Arcade.Game.Shooter.Autopilot;
using Arcade.Game.Shooter.Match;

namespace Arcade.Bench;

/// <summary>The shipped shooter scene played headless by the autopilot: the frame time (update and physics, nothing
/// drawn) at the median and the 99th percentile, the bytes allocated per frame in steady play after a warm-up
/// (spawning included; a whole match played before it pays the process's one-off work), the same for the game alone beside the autopilot's planning, and the most objects alive at once. Then recording: the bytes the recorder adds per frame (the
/// same seeded match run with and without it), and how many game seconds a ten-minute recording replays in one real
/// second headless.</summary>
public sealed class ShooterBench : IBenchSuite
{
    private const float Step = 1f / 60f;
    private const int WarmupFrames = 60 * 60;
    private const int MeasuredFrames = 120 * 60;

    public string Name => "shooter";

    public void Run(BenchOutput output)
    {
        Arcade.Desktop.ContentGateway.Prepare();
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        // A whole match played first, as the measured one: the process's one-off work (code made ready, caches of
        // types and texts filled) is paid there, as a player's first match has paid it.
        using (var first = NewMatch(dir, replaying: false))
        {
            for (int f = 0; f < WarmupFrames + MeasuredFrames; f++) first.Step(Step);
        }
        using var world = NewMatch(dir, replaying: false, out var pilot);

        int peak = 0;
        for (int f = 0; f < WarmupFrames; f++)
        {
            world.Step(Step);
            peak = Math.Max(peak, world.ObjectCount);
        }

        // The autopilot plans while the input is read: timing its poll apart gives the game's own frame beside it.
        var input = world.GetOrAddSystem<InputSystem>();
        var timed = new TimedPoll(input.Source!);
        input.Source = timed;

        var times = new double[MeasuredFrames];
        var gameTimes = new double[MeasuredFrames];
        var planTimes = new double[MeasuredFrames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < MeasuredFrames; f++)
        {
            timed.Ticks = 0;
            long start = Stopwatch.GetTimestamp();
            world.Step(Step);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            planTimes[f] = timed.Ticks * 1e6 / Stopwatch.Frequency;
            gameTimes[f] = times[f] - planTimes[f];
            int count = world.ObjectCount;
            if (count > peak) peak = count;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        Array.Sort(gameTimes);
        Array.Sort(planTimes);

        output.Report("shooter_frame_us_p50", times[times.Length / 2]);
        output.Report("shooter_frame_us_p99", times[(int)(times.Length * 0.99)]);
        output.Report("shooter_alloc_bytes_per_frame", bytes / (double)MeasuredFrames);
        output.Report("shooter_game_frame_us_p50", gameTimes[gameTimes.Length / 2]);
        output.Report("shooter_game_frame_us_p99", gameTimes[(int)(gameTimes.Length * 0.99)]);
        output.Report("shooter_game_alloc_bytes_per_frame", (bytes - timed.Bytes) / (double)MeasuredFrames);
        output.Report("autopilot_plan_us", planTimes[planTimes.Length / 2]);
        output.Report("autopilot_alloc_bytes_per_frame", timed.Bytes / (double)MeasuredFrames);
        output.Report("shooter_peak_objects", peak);
        Console.WriteLine("# " + (pilot.Summary?.ToString() ?? "no match seen"));

        Phases(output, dir);
        RecordAndReplay(output, dir);
    }

    // The same seeded match again, its garbage split by the part of the frame that made it (the autopilot plans in
    // the input part).
    private static void Phases(BenchOutput output, string dir)
    {
        using var world = NewMatch(dir, replaying: false);
        for (int f = 0; f < WarmupFrames; f++) world.Step(Step);
        var tally = new PhaseTally();
        world.PhaseMeter = tally;
        for (int f = 0; f < MeasuredFrames; f++) world.Step(Step);
        world.PhaseMeter = null;
        tally.Report(output, "shooter");
    }

    /// <summary>Passes the poll on to the autopilot (and whatever it feeds after), adding up its time and garbage.</summary>
    private sealed class TimedPoll(IInputSource inner) : IChainedInputSource
    {
        public long Ticks;
        public long Bytes;

        public IInputSource? Inner => inner;

        public void Poll(InputFeed feed, double unscaledTime, int frame)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            inner.Poll(feed, unscaledTime, frame);
            Ticks += Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }

    private const int RecordedFrames = 10 * 60 * 60;

    private static World NewMatch(string dir, bool replaying) => NewMatch(dir, replaying, out _);

    private static World NewMatch(string dir, bool replaying, out ShooterAutopilot pilot)
    {
        var world = new World(new WorldOptions { Seed = 12345 });
        Done_GameController.health = 1;
        new ContentLibrary(dir).RegisterWith(world);
        pilot = ShooterAutopilot.AddTo(world, seed: 12345);
        pilot.RestartAfterGameOver = true;
        pilot.FeedsInput = !replaying;
        world.Scenes.Load("Shooter");
        return world;
    }

    // Allocation of a match played with a recorder attached, less that of the same match without one.
    private static double MatchBytesPerFrame(string dir, InputRecorder? recorder)
    {
        using var world = NewMatch(dir, replaying: false);
        world.GetOrAddSystem<InputSystem>().Recorder = recorder;
        for (int f = 0; f < WarmupFrames; f++)
        {
            world.Step(Step);
            recorder?.AfterFrame(world);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < MeasuredFrames; f++)
        {
            world.Step(Step);
            recorder?.AfterFrame(world);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
    }

    private static void RecordAndReplay(BenchOutput output, string dir)
    {
        string file = Path.Combine(Path.GetTempPath(), "arcade-bench-" + Guid.NewGuid().ToString("N")[..8] + ".replay");
        try
        {
            double without = MatchBytesPerFrame(dir, null);
            using (var recorder = InputRecorder.ToFile(file))
            {
                double with = MatchBytesPerFrame(dir, recorder);
                // The two runs also differ by a few one-off allocations (a few hundred bytes in all), hence the rounding.
                output.Report("record_alloc_bytes_per_frame", Math.Max(0, Math.Round(with - without, 1)));
                Console.WriteLine($"# with the recorder {with:0.00} bytes per frame, without {without:0.00}");
            }

            using (var world = NewMatch(dir, replaying: false))
            using (var recorder = InputRecorder.ToFile(file, new RecordingInfo { Version = "bench", Scene = "Shooter", Seed = 12345 }))
            {
                world.GetOrAddSystem<InputSystem>().Recorder = recorder;
                for (int f = 0; f < RecordedFrames; f++)
                {
                    world.Step(Step);
                    recorder.AfterFrame(world);
                }
                recorder.Finish(world);
            }

            long start = Stopwatch.GetTimestamp();
            var recording = Recording.Load(file);
            using var replay = NewMatch(dir, replaying: true);
            var player = new ReplayPlayer(recording);
            replay.GetOrAddSystem<InputSystem>().Source = player;
            while (player.StepFrame(replay)) { }
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (player.Mismatch is { } m) Console.WriteLine("# replay differs: " + m);
            output.Report("replay_headless_speed", player.Time / seconds);
            Console.WriteLine($"# ten-minute recording: {new FileInfo(file).Length / 1024} KiB, {recording.Checkpoints.Count} checksums, {player.CheckpointsMatched} matched");
        }
        finally
        {
            File.Delete(file);
        }
    }
}
