/*
 * Times the building of the art recipes in three ways: one first run of the whole library, the
 * median of repeated full runs, and the same for each kind of asset alone.
 */
using System.Diagnostics;
using Arcade.Game.Art;

namespace Arcade.Bench;

/// <summary>How long making every art and sound recipe takes at start-up, cold and per kind.</summary>
public sealed class ArtBench : IBenchSuite
{
    /// <inheritdoc/>
    public string Name => "art";

    /// <inheritdoc/>
    public void Run(BenchOutput output)
    {
        long start = Stopwatch.GetTimestamp();
        // Has to stay ahead of the other measurements, so that this figure includes first-call
        // costs such as JIT compilation.
        new ArtLibrary().MakeAll();
        double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        output.Report("art.all.cold_ms", Math.Round(cold, 1));
        double warm = Measure.MedianMicroseconds(() => new ArtLibrary().MakeAll(), samples: 5, warmup: 1) / 1000.0;
        output.Report("art.all.ms", Math.Round(warm, 1));
        foreach (var kind in new[] { "Mesh", "Material", "Texture", "AudioClip" })
        {
            double ms = Measure.MedianMicroseconds(() =>
            {
                // A fresh library per sample, so nothing held by an earlier instance shortens the
                // run.
                var library = new ArtLibrary();
                foreach (var n in ArtLibrary.Names) if (ArtLibrary.TypeOf(n)!.Name == kind) library.Get(n);
            }, samples: 5, warmup: 1) / 1000.0;
            output.Report($"art.{kind.ToLowerInvariant()}.ms", Math.Round(ms, 1));
        }
    }
}
