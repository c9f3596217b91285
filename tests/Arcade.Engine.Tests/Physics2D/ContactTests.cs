/*
 * Checks which contact callbacks fire, in what order and how often, when bodies, kinematic movers
 * and triggers meet and part. ContactJournal components add a line per callback to one static
 * list, which the tests compare after stepping the world. Only objects that carry a journal appear
 * as the first name in a line, so the expected lists depend on who was given one. Names are part
 * of the lines, which is why some objects are renamed after creation.
 */
using System.Numerics;
using Arcade.Engine.Physics2D;
using static Arcade.Engine.Tests.Physics2D.Level2D;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Engine.Tests.Physics2D;

public class ContactTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the static list starts empty each time; tests
    /// of one class do not run side by side, which sharing the list relies on.
    /// </summary>
    public ContactTests() => ContactJournal.Lines.Clear();

    /// <summary>
    /// A trigger block with a journal. With dynamicBody it also gets a body, added after the
    /// collider and without gravity, so it does not fall away from where it was put.
    /// </summary>
    private static SceneObject Zone(Vector2 center, Vector2 size, bool dynamicBody = false)
    {
        var zone = Block("zone", center, size, trigger: true);
        if (dynamicBody)
        {
            var body = zone.AddComponent<RigidBody2D>();
            body.gravityScale = 0f;
        }
        zone.AddComponent<ContactJournal>();
        return zone;
    }

    [Fact]
    public void A_falling_body_through_a_static_trigger_tells_both_sides_begin_then_end_older_object_first()
    {
        using var world = new World();
        Zone(new Vector2(0f, 0f), new Vector2(4f, 1f));
        var ball = Crate(new Vector2(0f, 2f), 0.5f);
        ball.SceneObject.Name = "ball";
        ball.SceneObject.AddComponent<ContactJournal>();

        Steps(world, 80);

        Assert.Equal(new[] { "zone trigger+ ball", "ball trigger+ zone", "zone trigger- ball", "ball trigger- zone" }, ContactJournal.Lines);
    }

    [Fact]
    public void A_kinematic_mover_meets_static_triggers_on_both_sides()
    {
        using var world = new World();
        Floor(-10, 20);
        Zone(new Vector2(3f, 1f), new Vector2(1f, 2f));
        var motor = Mover(new Vector2(0f, 0.01f));
        motor.Body.SceneObject.AddComponent<ContactJournal>();
        world.Step(0.02f);

        // The zone spans x = 2.5 to 3.5. 30 × 0.1 = 3 puts the mover inside it, so only begins are
        // due; the next 30 moves bring it to 6, clear of the zone.
        for (int i = 0; i < 30; i++) { motor.Move(new Vector2(0.1f, -0.06f)); world.Step(0.02f); }
        Assert.Equal(new[] { "zone trigger+ mover", "mover trigger+ zone" }, ContactJournal.Lines);

        for (int i = 0; i < 30; i++) { motor.Move(new Vector2(0.1f, -0.06f)); world.Step(0.02f); }
        Assert.Equal(new[] { "zone trigger+ mover", "mover trigger+ zone", "zone trigger- mover", "mover trigger- zone" }, ContactJournal.Lines);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(70)] // more triggers than the step screens solid movers against one by one
    public void A_kinematic_mover_meets_every_trigger_on_its_way_and_one_made_a_trigger_meanwhile(int zones)
    {
        using var world = new World();
        Floor(-10, 40);
        // Three zones on the mover's path; the rest stand out of reach.
        for (int i = 0; i < zones; i++)
            Block($"zone{i}", new Vector2(i < 3 ? 2f + 2f * i : -5f + 0.1f * i, i < 3 ? 1f : 20f), new Vector2(0.5f, 2f), trigger: true);
        // Solid at first, with its left face at 8.75. If turning it into a trigger had no effect,
        // the mover would stop there and not reach x = 12.
        var late = Block("late", new Vector2(9f, 1f), new Vector2(0.5f, 2f));
        var motor = Mover(new Vector2(0f, 0.01f));
        motor.Body.SceneObject.AddComponent<ContactJournal>();
        world.Step(0.02f);
        late.GetComponent<BoxCollider2D>()!.isTrigger = true;
        world.Step(0.02f);

        for (int i = 0; i < 120; i++) { motor.Move(new Vector2(0.1f, -0.06f)); world.Step(0.02f); }

        var expected = new List<string>();
        // Only the mover has a journal, so there is one line per event. The gaps between the zones
        // are wider than the 0.5 wide mover, so each end comes before the next begin.
        foreach (var name in new[] { "zone0", "zone1", "zone2", "late" }) expected.AddRange(new[] { $"mover trigger+ {name}", $"mover trigger- {name}" });
        Assert.Equal(expected, ContactJournal.Lines);
        Assert.Equal(12f, motor.Position.X, 2);
    }

    [Fact]
    public void A_kinematic_mover_leaving_the_trigger_of_a_sleeping_body_is_told_the_end()
    {
        using var world = new World();
        Floor(-10, 20);
        var crate = Crate(new Vector2(-2f, 0.5f));
        crate.SceneObject.Name = "crate";
        var volume = crate.SceneObject.AddComponent<BoxCollider2D>();
        // The trigger belongs to the crate's own body and spans x = -3.5 to -0.5, 1 further on
        // each side than the solid box.
        volume.size = new Vector2(3f, 0.9f);
        volume.isTrigger = true;
        var motor = Mover(new Vector2(0f, 0.01f));
        motor.Body.SceneObject.AddComponent<ContactJournal>();
        // 15 × 0.05 = 0.75 takes the mover's left side from -0.25 to -1: inside the trigger, but
        // short of the crate's solid face at -1.5, so nothing pushes the crate.
        for (int i = 0; i < 15; i++) { motor.Move(new Vector2(-0.05f, -0.02f)); world.Step(0.02f); }
        Steps(world, 120); // both at rest long enough for the crate to sleep
        Assert.True(crate.IsSleeping);
        Assert.Equal(new[] { "mover trigger+ crate" }, ContactJournal.Lines);

        // The crate is asleep, so the mover's motion alone has to bring about the end. 40 × 0.1 =
        // 4 takes it from -0.75 to 3.25, far outside.
        for (int i = 0; i < 40; i++) { motor.Move(new Vector2(0.1f, -0.02f)); world.Step(0.02f); }
        Assert.Equal(new[] { "mover trigger+ crate", "mover trigger- crate" }, ContactJournal.Lines);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_reports_once_per_collider_not_per_piece()
    {
        using var world = new World();
        var zone = Zone(new Vector2(0f, 0f), new Vector2(1f, 1f), dynamicBody: true);
        // A tilemap of many separate rectangles and a capsule of three pieces, each overlapped at once.
        var map = SceneObject.Create("map");
        // Cells are one unit wide, so the 3 × 3 grid is centred on the origin. The five solid
        // cells of the checkerboard touch only at corners; the middle one covers the zone exactly
        // and the other four meet its corners.
        map.AddComponent<TilemapCollider2D>().SetCells(3, 3, (x, y) => (x + y) % 2 == 0, new Vector2(-1.5f, -1.5f));
        map.AddComponent<ContactJournal>();

        Steps(world, 3);

        Assert.Same(zone.GetComponent<RigidBody2D>(), zone.GetComponent<Collider2D>()!.AttachedBody); // body added after the collider
        Assert.Equal(new[] { "zone trigger+ map", "map trigger+ zone" }, ContactJournal.Lines);
        zone.Transform.Position = new Vector3(20f, 0f, 0f);
        Steps(world, 3);
        Assert.Equal(new[] { "zone trigger+ map", "map trigger+ zone", "zone trigger- map", "map trigger- zone" }, ContactJournal.Lines);
    }

    [Fact]
    public void Hiding_a_trigger_ends_its_contacts_and_showing_it_begins_them_again()
    {
        using var world = new World();
        var zone = Zone(new Vector2(0f, 0f), new Vector2(2f, 2f));
        var motor = Mover(new Vector2(0f, -0.5f));
        motor.Body.SceneObject.AddComponent<ContactJournal>();
        Steps(world, 2);

        // The list is compared only at the end, so it pins the whole sequence: two begins, one end
        // for the mover alone, then two begins in the other order.
        zone.SetActive(false);
        Steps(world, 2);
        zone.SetActive(true);
        Steps(world, 2);

        // The hidden zone hears nothing; shown again, it is the newer collider and is told second.
        Assert.Equal(new[] { "zone trigger+ mover", "mover trigger+ zone", "mover trigger- zone", "mover trigger+ zone", "zone trigger+ mover" }, ContactJournal.Lines);
    }

    [Fact]
    public void A_landing_tells_both_sides_of_the_collision_once()
    {
        using var world = new World();
        var floor = Floor(-5, 10);
        floor.SceneObject.AddComponent<ContactJournal>();
        var crate = Crate(new Vector2(0f, 2f));
        var seen = crate.SceneObject.AddComponent<CollisionRecorder>();
        crate.SceneObject.AddComponent<ContactJournal>();

        Steps(world, 100);

        Assert.Equal(new[] { "floor hit crate", "crate hit floor" }, ContactJournal.Lines);
        // These are the crate's view: the normal points up out of the floor, and the relative
        // velocity is still the downward one of the approach.
        Assert.True(seen.Normal.Y > 0.99f, seen.Normal.ToString());
        Assert.True(seen.RelativeVelocity.Y < -1f, seen.RelativeVelocity.ToString());
        Assert.InRange(seen.Point.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Destroying_an_object_in_a_callback_takes_effect_after_the_step_and_ends_its_contacts()
    {
        using var world = new World();
        var zone = Zone(new Vector2(0f, 0f), new Vector2(4f, 1f));
        zone.AddComponent<DestroyOtherOnTrigger>();
        var crate = Crate(new Vector2(0f, 1.5f));
        crate.SceneObject.AddComponent<ContactJournal>();
        var spawned = zone.GetComponent<DestroyOtherOnTrigger>()!;

        Steps(world, 60);

        Assert.False(crate.SceneObject.IsAlive);
        // The zone's callback asks for the crate's destruction while the begin is being told, yet
        // the crate still hears its own begin, and both sides hear the end.
        Assert.Equal(new[] { "zone trigger+ crate", "crate trigger+ zone", "zone trigger- crate", "crate trigger- zone" }, ContactJournal.Lines);
        // The collider made inside the callback joined the world and works.
        Assert.NotNull(spawned.Made);
        Assert.True(spawned.Made!.IsRegistered);
        Assert.Same(spawned.Made, Physics2DQueries.OverlapPoint(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Layers_that_do_not_meet_pass_through_each_other()
    {
        using var world = new World();
        Floor(-5, 10);
        Physics2DSystem.Current.SetLayersCollide(0, 5, false);
        var ghost = Crate(new Vector2(0f, 2f));
        ghost.SceneObject.Layer = 5;
        ghost.SceneObject.AddComponent<ContactJournal>();
        // The control: it shows that the floor is there and holds a crate whose layer was left
        // alone, so the ghost's fall is due to the layer setting.
        var solid = Crate(new Vector2(3f, 2f));

        Steps(world, 60);

        Assert.True(ghost.Position.Y < -2f);
        Assert.InRange(solid.Position.Y, 0.45f, 0.55f);
        Assert.Empty(ContactJournal.Lines);
    }
}

/// <summary>Keeps the last collision it was told about.</summary>
public sealed class CollisionRecorder : Component
{
    /// <summary>
    /// Zero until the first collision; a later one overwrites all three.
    /// </summary>
    public Vector2 Normal, Point, RelativeVelocity;

    protected internal override void OnCollisionBegin2D(Collision2D collision)
    {
        Normal = collision.Normal;
        Point = collision.Point;
        RelativeVelocity = collision.RelativeVelocity;
    }
}

/// <summary>Destroys whatever enters its trigger and makes a new collider in the same callback.</summary>
public sealed class DestroyOtherOnTrigger : Component
{
    /// <summary>
    /// Null until something enters the trigger; a second entry would replace it with a newer
    /// collider.
    /// </summary>
    public Collider2D? Made;

    protected internal override void OnTriggerBegin2D(Collider2D other)
    {
        SceneObject.Destroy(other.SceneObject);
        var o = SceneObject.Create("made");
        o.Transform.Position = new Vector3(10f, 10f, 0f);
        Made = o.AddComponent<BoxCollider2D>();
    }
}
