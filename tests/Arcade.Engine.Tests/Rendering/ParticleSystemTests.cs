/*
 * Checks how a particle system emits, ages, moves and draws its particles, and what becomes of its
 * buffer when the world ends. MakeSystem builds a system in the current world, so a World has to
 * be made first; Run then steps that world. Most tests give the system fixed speeds and lifetimes,
 * so the number of live particles after a count of frames can be worked out exactly. The time
 * steps are powers of two, which add up in floating point without rounding.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// There is no call to Play here: a system made this way starts by itself once the world steps.
    /// The constant speed of 1 makes a velocity equal to its direction, which the shape test relies
    /// on.
    /// </summary>
    private static ParticleSystem MakeSystem(float rate, float lifetime, bool loop = true, float duration = 1f)
    {
        var ps = SceneObject.Create("fx").AddComponent<ParticleSystem>();
        ps.emissionRate = rate;
        ps.lifetime = FloatRange.Constant(lifetime);
        ps.loop = loop;
        ps.duration = duration;
        ps.startSpeed = FloatRange.Constant(1f);
        return ps;
    }

    private static void Run(World world, float dt, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    [Theory]
    [InlineData(10f, 1f, 0.125f, 10)]
    [InlineData(40f, 0.5f, 0.0625f, 20)]
    [InlineData(100f, 0.25f, 0.03125f, 25)]
    public void Looping_emission_settles_at_rate_times_lifetime(float rate, float lifetime, float dt, int expected)
    {
        using var world = new World();
        var ps = MakeSystem(rate, lifetime);
        // Three seconds is several lifetimes, so the count has settled. A lifetime is 8 frames in
        // each case, and 8 frames of 1.25, 2.5 or 3.125 particles give 10, 20 and 25; this needs
        // the fraction of a particle carried from frame to frame.
        Run(world, dt, (int)(3f / dt));
        Assert.Equal(expected, ps.ParticleCount);
        // 7 frames, not a full lifetime of 8, so the count is seen at another point of the pattern
        // of births and deaths.
        Run(world, dt, 7);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsPlaying && ps.IsEmitting);
    }

    [Fact]
    public void A_single_cycle_emits_for_its_duration_then_finishes_when_the_last_particle_dies()
    {
        using var world = new World();
        var ps = MakeSystem(20f, 0.5f, loop: false, duration: 1f);
        int peak = 0;
        // Eight frames make up the full second of the cycle, and the peak is kept because a brief
        // excess would not show in the final count.
        for (int frame = 1; frame <= 8; frame++) { world.Step(0.125f); peak = Math.Max(peak, ps.ParticleCount); }
        Assert.Equal(10, peak);                 // 20 per second for the half second each lives
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);               // its particles are still out
        Assert.Equal(10, ps.ParticleCount);

        // Half a second more, the lifetime of the last particle emitted.
        Run(world, 0.125f, 4);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsFinished);

        ps.Play();                               // a finished system can be played again
        world.Step(0.125f);
        // 20 × 0.125 = 2.5, of which two whole particles come out; the new run starts without a
        // fraction left from the first.
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_even_when_one_frame_spans_several_cycles()
    {
        using var world = new World();
        // With no steady emission and a life of 10 s, nothing dies during the test, so the count
        // is the running total of the bursts.
        var ps = MakeSystem(0f, 10f, loop: true, duration: 1f);
        ps.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];

        world.Step(0.125f);
        Assert.Equal(5, ps.ParticleCount);
        Run(world, 0.125f, 4);                   // t = 0.625
        Assert.Equal(8, ps.ParticleCount);
        Run(world, 0.125f, 3);                   // t = 1.0: the next cycle begins on the next frame
        Assert.Equal(8, ps.ParticleCount);
        world.Step(0.125f);
        Assert.Equal(13, ps.ParticleCount);

        // Clearing and playing again brings the cycle back to its start, so the 2.5 s below are
        // counted from zero.
        ps.Stop(clear: true);
        ps.Play();
        ps.Simulate(2.5f);                       // cycles [0,1) [1,2) [2,2.5): three bursts at 0, two at 0.5
        Assert.Equal(5 * 3 + 3 * 2, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_fade_out_clear_removes_them_and_emit_works_while_stopped()
    {
        using var world = new World();
        var ps = MakeSystem(8f, 1f);
        // One particle a frame with a life of 8 frames would settle at 8, so the cap of 6 is what
        // holds the count down.
        ps.maxParticles = 6;
        Run(world, 0.125f, 8);
        Assert.Equal(6, ps.ParticleCount);       // capped

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Run(world, 0.125f, 2);
        Assert.InRange(ps.ParticleCount, 1, 5);  // the oldest died, nothing new came
        Run(world, 0.125f, 8);
        Assert.Equal(0, ps.ParticleCount);

        ps.Emit(4);
        Assert.Equal(4, ps.ParticleCount);
        // Only two of the ten fit under the cap of 6.
        ps.Emit(10);
        Assert.Equal(6, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, ps.Particles.Length);
    }

    [Fact]
    public void Play_on_creation_can_be_turned_off_and_play_is_idempotent_while_emitting()
    {
        using var world = new World();
        // The flag is set on a template before Spawn makes the object that is tested, so that
        // system has it off from the start.
        var template = new SceneObject("template");
        var t = template.AddComponent<ParticleSystem>();
        t.playOnCreation = false;
        var ps = SceneObject.Spawn(template).GetComponent<ParticleSystem>()!;
        world.Step(0.125f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Run(world, 0.125f, 4);
        float time = ps.Time;
        ps.Play();
        // Exact equality: a Play that restarted the cycle would put the time back to zero.
        Assert.Equal(time, ps.Time);
    }

    [Fact]
    public void Scaled_systems_hold_while_the_game_is_paused_and_unscaled_ones_run_on()
    {
        using var world = new World();
        var scaled = MakeSystem(8f, 10f);
        var unscaled = MakeSystem(8f, 10f);
        unscaled.useUnscaledTime = true;
        Clock.Scale = 0f;
        Run(world, 0.125f, 4);
        Assert.Equal(0, scaled.ParticleCount);
        // 8 per second over 4 × 0.125 s gives 4, counted in unscaled time.
        Assert.Equal(4, unscaled.ParticleCount);
        // The scale is static and not tied to this world, so it is put back to 1 for whatever runs
        // next.
        Clock.Scale = 1f;
    }

    [Fact]
    public void Particles_move_under_gravity_and_stay_behind_in_world_space()
    {
        using var world = new World();
        var local = MakeSystem(0f, 10f);
        var inWorld = MakeSystem(0f, 10f);
        foreach (var ps in new[] { local, inWorld })
        {
            ps.shape = ParticleShape.Point;
            ps.startSpeed = FloatRange.Constant(0f);
            ps.gravity = new Vector3(0f, -10f, 0f);
            ps.Transform.Position = new Vector3(5f, 0f, 0f);
            // Gravity must still pull straight down in the world, so a system that keeps local
            // coordinates has to turn it into its own axes.
            ps.Transform.EulerAngles = new Vector3(0f, 0f, 90f); // the local system is turned on its side
        }
        inWorld.simulationSpace = ParticleSpace.World;
        local.Emit(1);
        inWorld.Emit(1);
        Run(world, 0.125f, 8);

        // Semi-implicit steps: v = -10 after 1 s, y = -10 × 0.125² × (1 + 2 + … + 8).
        var pw = inWorld.Particles[0];
        Assert.Equal(-10f, pw.Velocity.Y, 1e-4f);
        Assert.Equal(new Vector3(5f, -5.625f, 0f), pw.Position);
        // The local one keeps local coordinates, so its world position follows the transform.
        var pl = local.Particles[0];
        var plWorld = Vector3.Transform(pl.Position, local.Transform.LocalToWorld);
        Assert.True(Vector3.Distance(new Vector3(5f, -5.625f, 0f), plWorld) < 1e-3f, plWorld.ToString());

        // Moving both systems after emission tells the two spaces apart: the world particle stays
        // at x = 5, while the local one is carried to 6.
        local.Transform.Position += Vector3.UnitX;
        inWorld.Transform.Position += Vector3.UnitX;
        world.Step(0.125f);
        Assert.Equal(5f, inWorld.Particles[0].Position.X, 1e-4f);
        Assert.Equal(6f, Vector3.Transform(local.Particles[0].Position, local.Transform.LocalToWorld).X, 1e-3f);
    }

    [Fact]
    public void Size_and_colour_follow_their_keys_over_each_particle_life()
    {
        using var world = new World();
        var ps = MakeSystem(0f, 1f);
        ps.startSize = FloatRange.Constant(2f);
        ps.startColor = new Color(1f, 0.5f, 0f, 1f);
        ps.sizeOverLife = new LifeCurve(1f, 0.5f, 0.5f, 0f);
        ps.colorOverLife = new LifeGradient(Color.White, Color.White.WithAlpha(0f));
        ps.Emit(1);
        Assert.Equal(2f, ps.Particles[0].Size);

        Run(world, 0.125f, 2);                   // a quarter of its life
        // The curve has fallen to 0.75 here, and 2 × 0.75 = 1.5; at three quarters it is 0.25,
        // giving 0.5.
        Assert.Equal(1.5f, ps.Particles[0].Size, 1e-4f);
        Run(world, 0.125f, 4);                   // three quarters
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.Size, 1e-4f);
        // The gradient multiplies the start colour: white leaves red, green and blue as they were,
        // and alpha is 1 × 0.25.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.25f), p.Color);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Point)]
    public void Shapes_place_and_aim_particles_as_described(ParticleShape shape)
    {
        using var world = new World();
        var ps = MakeSystem(0f, 10f);
        // The sizes for all the shapes are set each time, though a shape is checked only against
        // its own. Positions are random, so the checks are limits that hold for each of the
        // particles.
        ps.shape = shape;
        ps.radius = 2f;
        ps.coneAngle = 30f;
        ps.boxSize = new Vector3(4f, 2f, 1f);
        ps.Emit(200);
        float tan30 = MathF.Tan(30f * FloatMath.Deg2Rad);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 1e-3f);
            switch (shape)
            {
                case ParticleShape.Sphere: Assert.True(p.Position.Length() <= 2.0001f); break;
                case ParticleShape.Circle:
                    Assert.True(p.Position.Length() <= 2.0001f && p.Position.Z == 0f && p.Velocity.Z == 0f);
                    break;
                case ParticleShape.Cone:
                    Assert.True(p.Position.Z == 0f && p.Velocity.Z > 0f);
                    // Sideways speed over forward speed is the tangent of the angle to the axis,
                    // at most tan 30° ≈ 0.577.
                    Assert.True(new Vector2(p.Velocity.X, p.Velocity.Y).Length() / p.Velocity.Z <= tan30 + 1e-4f);
                    break;
                case ParticleShape.Box:
                    // The limits are half of the 4 × 2 × 1 box, which is centred on the system.
                    Assert.True(MathF.Abs(p.Position.X) <= 2f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 0.5f);
                    Assert.Equal(Vector3.UnitZ, p.Velocity);
                    break;
                default: Assert.Equal(Vector3.Zero, p.Position); break;
            }
        }
    }

    [Fact]
    public void A_disposed_world_gives_its_playing_effects_buffers_back_for_the_next_world()
    {
        var world = new World();
        var ps = MakeSystem(8f, 1f);
        ps.maxParticles = 64;
        ps.Emit(4);
        // A reference to the buffer's first element, not a copy, so it can be compared by identity
        // after the system has given the buffer up.
        ref readonly var first = ref MemoryMarshal.GetReference(ps.Particles);
        world.Dispose();

        using var next = new World();
        // Asks for 64, the same as maxParticles, so the buffer just given back can serve the
        // request.
        var buffer = ParticleSimulation.Rent(64);
        // Compares addresses, not contents: another array with equal particles would fail.
        Assert.True(Unsafe.AreSame(ref Unsafe.AsRef(in first), ref MemoryMarshal.GetArrayDataReference(buffer)));
        ParticleSimulation.Return(buffer);
    }
}
