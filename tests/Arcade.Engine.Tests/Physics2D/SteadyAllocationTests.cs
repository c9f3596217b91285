/*
 * Drives two busy 2D scenes and requires that the measured stretch allocates zero bytes. Each test
 * builds its scene, puts one tick of play into a local Step function and passes it to AllocatedBy,
 * which runs the warmup and then reads the thread's allocation counter before and after the
 * measured ticks. ContactCounter components tally contacts along the way, and the tests check
 * those tallies before the byte count, because a scene where nothing touches would allocate
 * nothing and prove nothing.
 */
using System.Numerics;
using Arcade.Engine.Physics2D;
using static Arcade.Engine.Tests.Physics2D.Level2D;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Engine.Tests.Physics2D;

/// <summary>Steady play makes no garbage in the 2D physics: allocation counts are exact, so each fixture is warmed
/// up first and then measured on this thread over a few hundred steps.</summary>
public class SteadyAllocationTests
{
    /// <summary>Counts trigger and collision contacts without making garbage.</summary>
    private sealed class ContactCounter : Component
    {
        /// <summary>
        /// Plain integers, so counting adds no garbage of its own. They run through the warmup as
        /// well as the measured steps.
        /// </summary>
        public int Begins, Ends, Hits;

        protected internal override void OnTriggerBegin2D(Collider2D other) => Begins++;

        protected internal override void OnTriggerEnd2D(Collider2D other) => Ends++;

        protected internal override void OnCollisionBegin2D(Collision2D collision) => Hits++;
    }

    /// <summary>
    /// The counter covers the calling thread alone. The delegate for step is made by the caller
    /// before the first reading, so it is not counted.
    /// </summary>
    private static long AllocatedBy(Action step, int warmup, int count)
    {
        // Lists and pools grow to their working size here, and the code is compiled, before
        // anything is measured.
        for (int i = 0; i < warmup; i++) step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_pooled_bodies_off_and_on_every_step_allocates_nothing(bool colliderFirst)
    {
        using var world = new World();
        Block("floor", new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        var zone = Block("zone", new Vector2(0f, 0.5f), new Vector2(40f, 1f), trigger: true);
        var counter = zone.AddComponent<ContactCounter>();
        var pooled = new SceneObject[12];
        for (int i = 0; i < pooled.Length; i++)
        {
            var o = pooled[i] = SceneObject.Create("shot " + i);
            // The objects stand 2.5 apart from x = -15 to 12.5 at y = 1, the top edge of the zone,
            // so an active one overlaps the trigger from the start.
            o.Transform.Position = new Vector3(-15f + 2.5f * i, 1f, 0f);
            if (colliderFirst) o.AddComponent<CircleCollider2D>().radius = 0.25f;
            var body = o.AddComponent<RigidBody2D>();
            body.freezeRotation = true;
            if (!colliderFirst) o.AddComponent<CircleCollider2D>().radius = 0.25f;
            // A box on a child moves with the body too.
            var child = SceneObject.Create("shot box");
            child.Transform.SetParent(o.Transform, keepWorld: false);
            child.AddComponent<BoxCollider2D>().size = new Vector2(0.3f);
        }
        int next = 0;
        void Step()
        {
            // Each step two objects are put away and two taken back at their start, as a bullet pool does.
            for (int k = 0; k < 2; k++)
            {
                // next has already moved on when back is picked, so back is six places ahead of
                // the object put away: turn 0 puts away 0 and looks at 6. Turn 6 puts away 6 and
                // takes back 0, so an object stays off for six turns, or three steps.
                var o = pooled[next++ % pooled.Length];
                o.SetActive(false);
                var back = pooled[(next + 5) % pooled.Length];
                // During the first six turns the object looked at is still active, so there is
                // nothing to take back.
                if (!back.ActiveSelf)
                {
                    back.Transform.Position = new Vector3(back.Transform.Position.X, 1f, 0f);
                    // Without this the falling speed from the last use would carry over into the
                    // next.
                    back.GetComponent<RigidBody2D>()!.velocity = Vector2.Zero;
                    back.SetActive(true);
                }
            }
            world.Step(0.02f);
        }

        long allocated = AllocatedBy(Step, warmup: 100, count: 300);

        Assert.True(counter.Begins > 100, $"only {counter.Begins} trigger contacts began");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Movers_and_a_crate_crossing_static_triggers_allocate_nothing()
    {
        using var world = new World();
        Floor(-20, 40);
        var zones = new ContactCounter[6];
        for (int i = 0; i < zones.Length; i++)
        {
            // Checkpoint-sized and interaction-sized areas along the way.
            var size = i % 2 == 0 ? new Vector2(1f, 2f) : new Vector2(2f, 2f);
            zones[i] = Block("area " + i, new Vector2(-12f + 5f * i, 1f), size, trigger: true).AddComponent<ContactCounter>();
        }
        var movers = new CharacterMotor2D[8];
        for (int i = 0; i < movers.Length; i++) movers[i] = Mover(new Vector2(-14f + 3f * i, 0.01f));
        var crate = Crate(new Vector2(-3f, 0.5f));
        // The directions and the tick count live in locals set up before measuring, so a step only
        // updates them.
        var dirs = new float[movers.Length];
        Array.Fill(dirs, 1f);
        float crateDir = 1f;
        int tick = 0;
        void Step()
        {
            for (int i = 0; i < movers.Length; i++)
            {
                var m = movers[i];
                // The movers turn round at x = 16 and -16, which takes them back and forth through
                // the areas, centred from x = -12 to 13.
                if (m.Position.X > 16f) dirs[i] = -1f;
                else if (m.Position.X < -16f) dirs[i] = 1f;
                m.Move(new Vector2(dirs[i] * 0.1f, -0.05f));
            }
            // The crate is asked to go 0.05 a tick and turns every 100 ticks, so it shuttles over
            // about 5 units from x = -3.
            if (++tick % 100 == 0) crateDir = -crateDir;
            crate.MovePosition(crate.Position + new Vector2(crateDir * 0.05f, -0.005f));
            world.Step(0.02f);
        }

        long allocated = AllocatedBy(Step, warmup: 200, count: 400);

        int begins = 0, ends = 0;
        foreach (var z in zones) { begins += z.Begins; ends += z.Ends; }
        Assert.True(begins > 20 && ends > 20, $"{begins} begins, {ends} ends");
        Assert.Equal(0, allocated);
    }
}
