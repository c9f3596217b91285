using System.Diagnostics;

namespace Arcade.Bench;

/// <summary>Small timing helpers shared by the suites.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="action"/> <paramref name="warmup"/> times, then returns the median of
    /// <paramref name="samples"/> timed runs in microseconds.</summary>
    public static double MedianMicroseconds(Action action, int samples = 31, int warmup = 5)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Calls <paramref name="action"/> over and over for <paramref name="seconds"/> of wall time, so the
    /// runtime has compiled its code in the optimised form it keeps before anything is timed: a fixed handful of
    /// warm-up calls can leave a figure timing first-tier code, and by how much hangs on the machine's load.</summary>
    public static void WarmUp(Action action, double seconds = 1.0)
    {
        long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        do action(); while (Stopwatch.GetTimestamp() < end);
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="action"/>, averaged over
    /// <paramref name="count"/> calls after <paramref name="warmup"/> calls.</summary>
    public static double AllocatedBytesPerCall(Action action, int count = 1000, int warmup = 100)
    {
        for (int i = 0; i < warmup; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    /// <summary>The median, over <paramref name="rounds"/> rounds, of the time of <paramref name="measured"/> divided
    /// by the time of <paramref name="baseline"/>. Rounds alternate the two, so a change in the machine's load does not
    /// favour either side.</summary>
    public static double MedianRatio(Action measured, Action baseline, int rounds = 7, int samples = 25)
    {
        var ratios = new double[rounds];
        for (int round = 0; round < rounds; round++)
        {
            double m = MedianMicroseconds(measured, samples, warmup: round == 0 ? 20 : 3);
            double b = MedianMicroseconds(baseline, samples, warmup: round == 0 ? 20 : 3);
            ratios[round] = m / b;
        }
        Array.Sort(ratios);
        return ratios[rounds / 2];
    }
}
