using System.Numerics;
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Core;

/// <summary>The frame's parts as a phase meter hears them, and the engine pieces that used to make garbage in steady
/// play (an effect spawned again and again, the headless sound recorder over a long run). Allocation counts are exact
/// and per thread, so each case warms up first and measures only code this test runs.</summary>
public class SteadyFrameTests
{
    /// <summary>Writes down each phase and the bytes this thread allocated in it.</summary>
    private sealed class Meter : IFramePhaseMeter
    {
        public readonly List<FramePhase> Heard = [];
        public readonly long[] Bytes = new long[Enum.GetValues<FramePhase>().Length];
        private FramePhase _current = FramePhase.End;
        private long _mark;

        public void Enter(FramePhase phase)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (_current != FramePhase.End) Bytes[(int)_current] += now - _mark;
            Heard.Add(phase);
            _current = phase;
            _mark = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>Makes garbage in one callback only, so the meter must charge it there.</summary>
    private sealed class Litter : Component
    {
        public bool InStep;
        public object? Last;

        protected internal override void OnUpdate()
        {
            if (!InStep) Last = new byte[512];
        }

        protected internal override void OnPhysicsStep()
        {
            if (InStep) Last = new byte[512];
        }
    }

    [Theory]
    [InlineData(false, FramePhase.Update)]
    [InlineData(true, FramePhase.StepComponents)]
    public void The_meter_hears_the_frame_in_order_and_charges_garbage_to_the_part_that_made_it(bool inStep, FramePhase charged)
    {
        using var world = new World();
        SceneObject.Create("litter").AddComponent<Litter>().InStep = inStep;
        world.Step(0.02f);
        var meter = new Meter();
        world.PhaseMeter = meter;
        world.Step(0.04f); // two physics steps

        FramePhase[] step = [FramePhase.StepInput, FramePhase.StepComponents, FramePhase.StepAnimation, FramePhase.Simulation, FramePhase.StepRoutines];
        FramePhase[] expected =
        [
            FramePhase.Input, FramePhase.Start, .. step, .. step, FramePhase.LateStart, FramePhase.Update, FramePhase.Routines,
            FramePhase.Animation, FramePhase.LateUpdate, FramePhase.Prepare, FramePhase.Render, FramePhase.EndOfFrame,
            FramePhase.Destruction, FramePhase.End,
        ];
        Assert.Equal(expected, meter.Heard);
        for (int p = 0; p < meter.Bytes.Length; p++)
        {
            if ((FramePhase)p == charged) Assert.InRange(meter.Bytes[p], inStep ? 2 * 512 : 512, inStep ? 2 * 700 : 700);
            else Assert.True(meter.Bytes[p] == 0, $"{(FramePhase)p} allocated {meter.Bytes[p]} bytes");
        }

        world.PhaseMeter = null;
        world.Step(0.02f);
        Assert.Equal(expected.Length, meter.Heard.Count); // a removed meter hears nothing more
    }

    [Fact]
    public void An_effect_spawned_after_another_was_destroyed_takes_over_its_particle_buffer()
    {
        const int Particles = 2000; // 160 kB of particles: a fresh buffer per explosion would show at once
        using var world = new World();
        var template = new SceneObject("explosion");
        var fx = (ParticleSystem)template.AddComponent(new ParticleSystem());
        fx.maxParticles = Particles;
        fx.emissionRate = 0f;
        fx.lifetime = FloatRange.Constant(10f);
        SceneObject? live = null;
        void Cycle()
        {
            if (live is not null) SceneObject.Destroy(live);
            live = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
            live.GetComponent<ParticleSystem>()!.Emit(Particles);
            world.Step(1f / 60f);
        }

        for (int i = 0; i < 5; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        long perCycle = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;

        Assert.Equal(Particles, live!.GetComponent<ParticleSystem>()!.ParticleCount);
        // The copy of the object itself costs a little; its particles must cost nothing.
        Assert.True(perCycle < 8 * 1024, $"each explosion allocated {perCycle} bytes");
    }

    [Fact]
    public void The_headless_recorder_keeps_its_last_events_without_growing_in_play()
    {
        var backend = new HeadlessAudioBackend { Capacity = 4096 };
        var clip = AudioClip.Silent("blip", 0.1f);
        void Play(int id)
        {
            backend.Play(new AudioVoice(id, clip, "src", AudioGroup.Effects, 1f, 1f, 0f, false, true, 0f));
            backend.Stop(id, finished: true);
        }

        Play(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 10_000; i++) Play(i); // past the capacity, so the oldest half is dropped on the way
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(backend.Events.Count, 2048, 4096);
        Assert.Equal(AudioEventKind.End, backend.Events[^1].Kind);
        Assert.Equal(9_999, backend.Events[^1].Voice.Id);
    }
}
