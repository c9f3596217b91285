/*
 * Compares the contacts that the 3D physics reports with those found by testing every pair, while
 * a crowd of random shapes moves. RandomObject builds the shapes from a seeded generator, and a
 * Tracker on each object turns begin and end calls into a static set of touching pairs. After each
 * step the test computes all shapes anew, overlaps every pair and requires the two sets to be
 * equal. One layout is a single crowd and the other is clusters far apart, so that the grid is
 * tried both dense and not dense.
 */
using System.Numerics;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Tests.Physics3D;

public class BroadPhaseTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Keeps the set of contacts its object was told of; a begin for a contact already held or an end for
    /// one not held is a fault.</summary>
    private sealed class Tracker : Component
    {
        /// <summary>
        /// Shared by all trackers, so each case clears both first. Both objects are told of a
        /// contact, which makes two entries, (A, B) and (B, A). Pairs are held by name, so names in
        /// the scene must be unique.
        /// </summary>
        public static readonly HashSet<(string Self, string Other)> Touching = new();
        public static readonly List<string> Faults = new();

        protected internal override void OnTriggerBegin(Collider3D other)
        {
            if (!Touching.Add((Name, other.Name))) Faults.Add($"{Name} begin {other.Name} twice");
        }

        protected internal override void OnTriggerEnd(Collider3D other)
        {
            if (!Touching.Remove((Name, other.Name))) Faults.Add($"{Name} end {other.Name} without a begin");
        }
    }

    private static SceneObject RandomObject(Random random, int index, bool clusters)
    {
        // The draws come from one seeded sequence, so adding, removing or reordering a call
        // changes the whole scene for a given seed.
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var obj = SceneObject.Create("o" + index);
        // Clusters far apart leave most of the space between them empty.
        var cluster = clusters ? new Vector3(1000f * (index % 3 - 1), 0f, 700f * (index % 2)) : Vector3.Zero;
        // The indices give six clusters, three along x and two along z: index 5 goes to (1000, 0,
        // 700). Each gets 50 of the 300 objects, and the factor 0.6 packs them closer so that they
        // still touch.
        obj.Transform.Position = cluster + (clusters ? 0.6f : 1f) * new Vector3(R(-12f, 12f), R(-2f, 2f), R(-12f, 12f));
        obj.Transform.Rotation = Quaternion.Normalize(new Quaternion(R(-1f, 1f), R(-1f, 1f), R(-1f, 1f), R(-1f, 1f)));
        Collider3D collider = random.Next(3) switch
        {
            0 => obj.AddComponent<SphereCollider3D>(),
            1 => obj.AddComponent<BoxCollider3D>(),
            _ => obj.AddComponent<CapsuleCollider3D>(),
        };
        switch (collider)
        {
            case SphereCollider3D s: s.radius = R(0.1f, 1.2f); break;
            case BoxCollider3D b: b.size = new Vector3(R(0.1f, 2.5f), R(0.1f, 2.5f), R(0.1f, 2.5f)); break;
            // The height may come out below twice the radius, even near 0, so stubby capsules are
            // covered too.
            case CapsuleCollider3D c: c.radius = R(0.1f, 0.8f); c.height = R(0f, 4f); c.direction = random.Next(3); break;
        }
        collider.center = new Vector3(R(-0.3f, 0.3f), 0f, 0f);
        // Triggers report contacts without pushing, so the shapes pass freely through each other.
        collider.isTrigger = true;
        // Odd objects get no body and stand still; contacts between two of them are expected as
        // well.
        if (index % 2 == 0)
        {
            var body = obj.AddComponent<RigidBody3D>();
            body.velocity = new Vector3(R(-6f, 6f), R(-1f, 1f), R(-6f, 6f));
            body.angularVelocity = new Vector3(R(-3f, 3f), R(-3f, 3f), R(-3f, 3f));
        }
        obj.AddComponent<Tracker>();
        return obj;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void The_grid_finds_exactly_the_contacts_that_testing_every_pair_finds_as_everything_moves(int seed, bool clusters)
    {
        Tracker.Touching.Clear();
        Tracker.Faults.Clear();
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 300; i++) objects.Add(RandomObject(random, i, clusters));
        // Volumes far larger than the rest stay out of the grid cells; they must still meet everything.
        var field = SceneObject.Create("field");
        // The field itself is not made a trigger, but everything it can meet is, so its contacts
        // still arrive as trigger calls.
        field.AddComponent<BoxCollider3D>().size = new Vector3(14f, 1f, 30f);
        field.AddComponent<Tracker>();
        objects.Add(field);
        var rod = SceneObject.Create("rod");
        var rodShape = rod.AddComponent<CapsuleCollider3D>();
        rodShape.radius = 0.3f;
        rodShape.height = 40f;
        rodShape.direction = 0;
        rodShape.isTrigger = true;
        rod.AddComponent<Tracker>();
        objects.Add(rod);

        for (int step = 0; step < 25; step++)
        {
            _world.Step(0.02f);
            // Taken after the step, so the pair test sees the same places as the contacts just
            // reported.
            var shapes = objects.Select(o => o.GetComponent<Collider3D>()!.ComputeShape()).ToArray();
            var expected = new HashSet<(string, string)>();
            for (int i = 0; i < objects.Count; i++)
            {
                for (int j = 0; j < objects.Count; j++)
                {
                    // Both orders of a pair are tested and added, to match the two entries the
                    // trackers make.
                    if (i != j && ShapeOverlap3D.Overlaps(shapes[i], shapes[j])) expected.Add((objects[i].Name, objects[j].Name));
                }
            }
            // Checked apart from the sets, because a begin told twice leaves the set unchanged and
            // would not show there.
            Assert.Empty(Tracker.Faults);
            Assert.True(expected.SetEquals(Tracker.Touching), $"step {step}: expected {expected.Count} contacts, told {Tracker.Touching.Count}");
            Assert.True(expected.Count > 50, "the scene should be crowded enough to matter");
            // Makes sure each layout really runs the kind of grid it is there for: dense for the
            // single crowd, not dense for the clusters.
            Assert.Equal(!clusters, _world.GetSystem<Physics3DSystem>()!.GridWasDense);
        }
    }
}
