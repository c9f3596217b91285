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
    private const int Rounds = 7;

    public string Name => "physics3d";

    public void Run(BenchOutput output)
    {
        using var smallWorld = new World();
        var small = new Crowd(smallWorld, 1000);
        using var largeWorld = new World();
        var large = new Crowd(largeWorld, 4000);

        // Alternating rounds, keeping each size's best, so a busy moment of the machine hits both alike.
        double smallBest = double.MaxValue, largeBest = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            smallBest = Math.Min(smallBest, Measure.MedianMicroseconds(small.Step, samples: 101, warmup: round == 0 ? 200 : 20));
            largeBest = Math.Min(largeBest, Measure.MedianMicroseconds(large.Step, samples: 101, warmup: round == 0 ? 200 : 20));
        }
        double bytes = Measure.AllocatedBytesPerCall(large.Step, count: 500, warmup: 50);
        if (ContactCounter.Total == 0) throw new InvalidOperationException("the crowd made no contacts");

        output.Report("trigger3d_step_us_1000", smallBest);
        output.Report("trigger3d_step_us_4000", largeBest);
        output.Report("trigger3d_scaling", largeBest / smallBest);
        output.Report("physics3d_alloc_bytes", bytes);
    }

    /// <summary>Colliders of the three shapes on moving bodies (seven in ten triggers, the rest solid), about one per
    /// four square units as in a busy wave, inside one large trigger volume like the play area's boundary.</summary>
    private sealed class Crowd
    {
        private readonly List<RigidBody3D> _bodies = new();
        private readonly Physics3DSystem _physics;
        private int _step;

        public Crowd(World world, int count)
        {
            var random = new Random(count);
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
                _bodies.Add(body);
                if (i % 10 == 0) obj.AddComponent<ContactCounter>();
            }
            _physics = world.GetSystem<Physics3DSystem>()!;
        }

        public void Step()
        {
            // Everything turns back now and then, so the crowd stays in its area and keeps its density.
            if (++_step % TurnEvery == 0)
            {
                for (int i = 0; i < _bodies.Count; i++) _bodies[i].velocity = -_bodies[i].velocity;
            }
            _physics.PhysicsStep(StepLength);
        }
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
