using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Bench;

/// <summary>The 3D physics world stepping a crowd of moving trigger and solid colliders in a play plane, at two sizes
/// with the same density: the step time at each, their ratio (4 for perfectly linear work), and the bytes allocated
/// per step once the crowd has settled (0 wanted).</summary>
public sealed class Physics3DBench : IBenchSuite
{
    private const float StepLength = 0.02f;
    private const int TurnEvery = 100;

    public string Name => "physics3d";

    public void Run(BenchOutput output)
    {
        Measure(1000); // lets the step's code reach its optimised form before anything is timed
        var (small, _) = Measure(1000);
        var (large, allocated) = Measure(4000);
        output.Report("trigger3d_step_us_1000", small);
        output.Report("trigger3d_step_us_4000", large);
        output.Report("trigger3d_scaling", large / small);
        output.Report("physics3d_alloc_bytes", allocated);
    }

    private static (double Microseconds, double Bytes) Measure(int count)
    {
        using var world = new World();
        var random = new Random(count);
        var bodies = new List<RigidBody3D>(count);
        // About one collider per four square units, as crowded as a busy shooter wave.
        float half = MathF.Sqrt(count * 4f) * 0.5f;
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

        var boundary = SceneObject.Create("boundary");
        var volume = boundary.AddComponent<BoxCollider3D>();
        volume.size = new Vector3(half * 2f + 4f, 2f, half * 2f + 4f);
        volume.isTrigger = true;
        boundary.AddComponent<ContactCounter>();

        for (int i = 0; i < count; i++)
        {
            var obj = SceneObject.Create("body");
            obj.Transform.Position = new Vector3(R(-half, half), 0f, R(-half, half));
            obj.Transform.Rotation = Rotations.FromEuler(R(0f, 360f), R(0f, 360f), R(0f, 360f));
            Collider3D collider = (i % 3) switch
            {
                0 => obj.AddComponent<SphereCollider3D>(),
                1 => obj.AddComponent<BoxCollider3D>(),
                _ => obj.AddComponent<CapsuleCollider3D>(),
            };
            if (collider is CapsuleCollider3D capsule) { capsule.radius = 0.3f; capsule.height = 1.5f; }
            collider.isTrigger = i % 10 < 7;
            var body = obj.AddComponent<RigidBody3D>();
            body.velocity = new Vector3(R(-3f, 3f), 0f, R(-3f, 3f));
            body.angularVelocity = new Vector3(R(-2f, 2f), R(-2f, 2f), R(-2f, 2f));
            bodies.Add(body);
            if (i % 10 == 0) obj.AddComponent<ContactCounter>();
        }

        var physics = world.GetSystem<Physics3DSystem>()!;
        int step = 0;
        void Step()
        {
            // Everything turns back now and then, so the crowd stays in its area and keeps its density.
            if (++step % TurnEvery == 0)
            {
                for (int i = 0; i < bodies.Count; i++) bodies[i].velocity = -bodies[i].velocity;
            }
            physics.PhysicsStep(StepLength);
        }

        double microseconds = Arcade.Bench.Measure.MedianMicroseconds(Step, samples: 201, warmup: 100);
        double bytes = Arcade.Bench.Measure.AllocatedBytesPerCall(Step, count: 500, warmup: 50);
        if (ContactCounter.Total == 0) throw new InvalidOperationException("the crowd made no contacts");
        return (microseconds, bytes);
    }

    /// <summary>A game component that hears of contacts, so that telling them is part of the step.</summary>
    private sealed class ContactCounter : Component
    {
        public static long Total;

        protected internal override void OnTriggerBegin(Collider3D other) => Total++;

        protected internal override void OnTriggerEnd(Collider3D other) => Total++;

        protected internal override void OnCollisionBegin(Collision3D collision) => Total++;
    }
}
