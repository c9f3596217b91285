using System.Diagnostics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Game.Shooter.Autopilot;
using Arcade.Game.Shooter.Match;

namespace Arcade.Bench;

/// <summary>The shipped shooter scene played headless by the autopilot: the frame time (update and physics, nothing
/// drawn) at the median and the 99th percentile, the bytes allocated per frame in steady play after a warm-up
/// (spawning included), and the most objects alive at once.</summary>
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
        using var world = new World(new WorldOptions { Seed = 12345 });
        Done_GameController.health = 1;
        new ContentLibrary(dir).RegisterWith(world);
        var pilot = ShooterAutopilot.AddTo(world, seed: 12345);
        pilot.RestartAfterGameOver = true;
        world.Scenes.Load("Shooter");

        int peak = 0;
        for (int f = 0; f < WarmupFrames; f++)
        {
            world.Step(Step);
            peak = Math.Max(peak, world.ObjectCount);
        }

        var times = new double[MeasuredFrames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(Step);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            int count = world.ObjectCount;
            if (count > peak) peak = count;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);

        output.Report("shooter_frame_us_p50", times[times.Length / 2]);
        output.Report("shooter_frame_us_p99", times[(int)(times.Length * 0.99)]);
        output.Report("shooter_alloc_bytes_per_frame", bytes / (double)MeasuredFrames);
        output.Report("shooter_peak_objects", peak);
        Console.WriteLine("# " + (pilot.Summary?.ToString() ?? "no match seen"));
    }
}
