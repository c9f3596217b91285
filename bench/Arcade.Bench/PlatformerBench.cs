using System.Diagnostics;
using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Bench;

/// <summary>The platformer's levels: how long each level scene takes to load (map, tiles and colliders, every piece
/// spawned from its template, the HUD), and a frame of each level running with its pieces animating and its
/// platforms moving (no hero yet), in steady play.</summary>
public sealed class PlatformerBench : IBenchSuite
{
    private const float Step = 1f / 60f;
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
