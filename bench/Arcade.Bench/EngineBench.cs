using System.Collections;
using Arcade.Engine;

namespace Arcade.Bench;

/// <summary>The frame loop's own cost: calling 10 000 frame updates, allocations per frame, and 10 000 waiting routines.</summary>
public sealed class EngineBench : IBenchSuite
{
    public string Name => "engine";

    private sealed class Adder : Component
    {
        public int value;
        protected internal override void OnUpdate() => value++;
    }

    private sealed class Sleeper : Component
    {
        /// <summary>
        /// One wait object shared by all routines, so yielding creates none. It is far longer than
        /// the few seconds stepped here, so no routine wakes during the measurement.
        /// </summary>
        private static readonly WaitSeconds Long = new(1_000_000f);

        public IEnumerator Sleep()
        {
            while (true) yield return Long;
        }
    }

    public void Run(BenchOutput output)
    {
        using (var world = new World())
        {
            // The plain loop makes the same virtual calls through the base type, as any dispatcher must.
            var adders = new Component[10_000];
            for (int i = 0; i < adders.Length; i++) adders[i] = SceneObject.Create("o" + i).AddComponent<Adder>();
            world.TimeState.StepLength = 1000f; // keep physics steps out of the per-frame figure
            world.Step(0.016f);

            Action frame = () => world.Step(0.016f);
            Action plain = () =>
            {
                for (int i = 0; i < adders.Length; i++) adders[i].OnUpdate();
            };
            // Both timed as optimised code: a few dozen warm-up calls leave the frame loop in first-tier code.
            Measure.WarmUp(frame);
            Measure.WarmUp(plain);
            double engineUs = Measure.MedianMicroseconds(frame, samples: 201, warmup: 50);
            double plainUs = Measure.MedianMicroseconds(plain, samples: 201, warmup: 50);
            output.Report("frame_engine_10k_us", engineUs);
            output.Report("frame_plain_10k_us", plainUs);
            output.Report("frame_ratio_10k", engineUs / plainUs);
            output.Report("frame_alloc_bytes", Measure.AllocatedBytesPerCall(() => world.Step(0.016f), count: 1000, warmup: 100));
        }

        using (var world = new World())
        {
            var host = SceneObject.Create("host").AddComponent<Sleeper>();
            for (int i = 0; i < 10_000; i++) host.StartRoutine(host.Sleep());
            world.Step(0.016f);
            output.Report("routines_10k_frame_us", Measure.MedianMicroseconds(() => world.Step(0.016f), samples: 201, warmup: 20));
        }
    }
}
