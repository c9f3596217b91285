/*
 * Checks the trigger contacts reported by the 3D physics step against answers worked out another
 * way. The first test fills a world with random shapes, many of them moving, and after each step
 * compares what the Tracker components were told with an overlap test of every pair. The second
 * moves a crowd into and out of one volume and checks the order of the messages in ContactLog.
 * Both logs are static, so each test clears the one it uses before it adds objects.
 */
using System.Numerics;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Tests.Physics3D;

public class BroadPhaseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this world exists before the
    /// test creates its objects, and Dispose ends it afterwards.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Keeps the set of contacts its object was told of; a begin for a contact already held or an end for
    /// one not held is a fault.</summary>
    private sealed class Tracker : Component
    {
        /// <summary>
        /// A contact is held once from each side, as (a, b) and (b, a), so names must be unique
        /// within a scene.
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

    /// <summary>
    /// Draws from random in a fixed order, so a seed gives the same scene again; adding or moving a
    /// draw changes what follows it.
    /// </summary>
    private static SceneObject RandomObject(Random random, int index, bool clusters)
    {
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var obj = SceneObject.Create("o" + index);
        // Clusters far apart leave most of the space between them empty.
        var cluster = clusters ? new Vector3(1000f * (index % 3 - 1), 0f, 700f * (index % 2)) : Vector3.Zero;
        // Index modulo 6 picks one of six clusters, 50 of the 300 objects in each. The 0.6 keeps
        // them within 7.2 units of the cluster's centre in x and z, close enough to touch.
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
            case CapsuleCollider3D c: c.radius = R(0.1f, 0.8f); c.height = R(0f, 4f); c.direction = random.Next(3); break;
        }
        collider.center = new Vector3(R(-0.3f, 0.3f), 0f, 0f);
        collider.isTrigger = true;
        // Even objects move and turn; odd ones have no body, yet an overlap between two of them is
        // expected to be reported as well.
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
        // The one collider here that is not made a trigger; the others are, so each pair still has
        // a trigger in it.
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
            var shapes = objects.Select(o => o.GetComponent<Collider3D>()!.ComputeShape()).ToArray();
            var expected = new HashSet<(string, string)>();
            for (int i = 0; i < objects.Count; i++)
            {
                // Runs over both orders of a pair, since each object's Tracker reports for itself.
                for (int j = 0; j < objects.Count; j++)
                {
                    if (i != j && ShapeOverlap3D.Overlaps(shapes[i], shapes[j])) expected.Add((objects[i].Name, objects[j].Name));
                }
            }
            Assert.Empty(Tracker.Faults);
            Assert.True(expected.SetEquals(Tracker.Touching), $"step {step}: expected {expected.Count} contacts, told {Tracker.Touching.Count}");
            // Two nearly empty sets could agree without showing much.
            Assert.True(expected.Count > 50, "the scene should be crowded enough to matter");
            Assert.Equal(!clusters, _world.GetSystem<Physics3DSystem>()!.GridWasDense);
        }
    }
    [Fact]
    public void A_crowd_entering_and_leaving_a_volume_at_once_is_told_in_the_order_its_colliders_joined()
    {
        ContactLog.Clear();
        var volume = Shapes.Make("volume", "box 10 2 10 trigger", new Vector3(0f, 0f, 0f));
        volume.AddComponent<ContactLog>();
        // Joined in an order that is not their order in space, and some leave and come back (joining again last).
        var random = new Random(7);
        var crowd = new List<SceneObject>();
        // x falls between 20 and 99, clear of the volume, which reaches 5 units from the origin.
        for (int i = 0; i < 120; i++) crowd.Add(Shapes.Make($"s{i}", "sphere 0.2", new Vector3(random.Next(-40, 40) + 60f, 0f, random.Next(-40, 40)), body: true));
        for (int step = 0; step < 40; step++) _world.Step(0.02f); // long enough to be re-sorted in space
        var order = new List<SceneObject>();
        for (int i = 0; i < crowd.Count; i++) if (i % 7 != 3) order.Add(crowd[i]);
        // Takes out s3, s10, s17 and so on, 17 in all, each for one step, and puts them at the end
        // of the expected order as they return.
        for (int i = 3; i < crowd.Count; i += 7) { crowd[i].SetActive(false); _world.Step(0.02f); crowd[i].SetActive(true); order.Add(crowd[i]); }
        _world.Step(0.02f);
        Assert.Empty(ContactLog.Journal);

        // All inside in one step, then all outside in one step.
        for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = new Vector3(random.Next(-4, 5), 0f, random.Next(-4, 5));
        _world.Step(0.02f);
        for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position += new Vector3(100f, 0f, 0f);
        _world.Step(0.02f);

        var expected = new List<string>();
        foreach (var what in new[] { "begin", "end" })
        {
            foreach (var o in order) expected.Add($"volume {what} {o.Name}");
        }
        Assert.Equal(expected, ContactLog.Journal);
    }
}
