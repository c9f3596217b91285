/*
 * Steps a physics world by hand and checks which contact calls two or more objects get, in what
 * order and where. A test builds objects with Shapes.Make, passes them through Logged so that they
 * write to the static ContactLog, advances time with Steps and compares the journal with exact
 * strings. Creation order is part of each setup: in the expected journals the object made first is
 * told first. The private components change or destroy objects from inside a callback, while
 * contacts of the same step are still being reported.
 */
using System.Numerics;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Tests.Physics3D;

public class ContactTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before a test makes
    /// its objects; Shapes.Make takes no world argument.
    /// </summary>
    private readonly World _world = new();

    /// <summary>
    /// xUnit constructs the class anew for each test case, but the journal is static and outlives
    /// the instance, so lines of the previous case would otherwise be compared too.
    /// </summary>
    public ContactTests() => ContactLog.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fixed steps of 0.02 s keep the positions predictable: a body at 10 units per second moves
    /// 0.2 per step.
    /// </summary>
    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(0.02f);
    }

    /// <summary>
    /// Returns the object it was given, so a Make call can be wrapped in place and the result kept
    /// for later use.
    /// </summary>
    private static SceneObject Logged(SceneObject obj)
    {
        obj.AddComponent<ContactLog>();
        return obj;
    }

    /// <summary>Destroys the other object of every trigger contact that begins.</summary>
    private sealed class Destroyer : Component
    {
        /// <summary>
        /// Runs while the step is still reporting, so calls about the destroyed object that are due
        /// later in the same step are affected.
        /// </summary>
        protected internal override void OnTriggerBegin(Collider3D other) => SceneObject.Destroy(other.SceneObject);
    }

    /// <summary>Switches its own collider off as soon as something touches it, as a collected pickup does.</summary>
    private sealed class SelfDisabler : Component
    {
        /// <summary>
        /// Needs a collider on the same object, since the lookup result is used without a null
        /// check.
        /// </summary>
        protected internal override void OnTriggerBegin(Collider3D other) => GetComponent<Collider3D>()!.Enabled = false;
    }

    /// <summary>Destroys its own object at its first collision.</summary>
    private sealed class SelfDestroyer : Component
    {
        /// <summary>
        /// The first SceneObject is the type, the argument is the component's own property of that
        /// name.
        /// </summary>
        protected internal override void OnCollisionBegin(Collision3D collision) => SceneObject.Destroy(SceneObject);
    }

    // The mover starts at x = -5.05 and moves 0.2 per step, so it never sits exactly on a boundary; a contact
    // begins in the first step with |x| below the reach and ends in the first step with |x| at or above it.
    [Theory]
    [InlineData("sphere 0.5 trigger", "sphere 0.5", 1f)]
    [InlineData("sphere 0.5 trigger", "box 1 1 1 trigger", 1f)]
    [InlineData("box 1 1 1 trigger", "sphere 0.5", 1f)]
    [InlineData("box 1 1 1 rot 0 45 0 trigger", "sphere 0.5", 1.2071f)]
    [InlineData("box 1 1 1", "box 1 1 1 trigger", 1f)]
    [InlineData("box 1 1 1 rot 0 45 0", "box 1 1 1 trigger", 1.2071f)]
    [InlineData("capsule 0.5 3 x trigger", "sphere 0.5", 2f)]
    [InlineData("capsule 0.5 2 y trigger", "sphere 0.5", 1f)]
    [InlineData("capsule 0.5 2 z", "capsule 0.5 3 x trigger", 2f)]
    [InlineData("box 1 1 1 trigger", "capsule 0.5 3 x", 2f)]
    [InlineData("box 1 1 1 rot 0 0 45 trigger", "capsule 0.5 3 x", 2.2071f)]
    [InlineData("sphere 0.5 trigger", "capsule 0.5 3 y rot 0 0 90", 2f)]
    [InlineData("sphere 0.5 scale 2 trigger", "sphere 0.5", 1.5f)]
    [InlineData("capsule 0.5 2 y scale 2 trigger", "box 1 1 1", 1.5f)]
    public void A_shape_moving_through_another_begins_and_ends_once_where_the_shapes_meet_and_part(string still, string moving, float reach)
    {
        // Reach is the sum of both half extents along x: a unit box turned by 45 degrees gives
        // 0.7071, plus a sphere of 0.5 makes 1.2071; a capsule of height 3 along x gives 1.5, plus
        // 0.5 makes 2.
        Logged(Shapes.Make("still", still, Vector3.Zero));
        var mover = Logged(Shapes.Make("mover", moving, new Vector3(-5.05f, 0f, 0f), body: true));
        mover.GetComponent<RigidBody3D>()!.velocity = new Vector3(10f, 0f, 0f);

        // 55 steps cover 11 units, from -5.05 to 5.95, which is past the largest reach of 2.2071,
        // so the contact has ended in every row.
        Steps(55);

        Assert.Equal(new[] { "still begin mover", "mover begin still", "still end mover", "mover end still" }, ContactLog.Journal);
        // Entries 1 and 3 are the mover's own lines; 0 and 2 hold the x of the still object, which
        // says nothing about the moment.
        float begunAt = ContactLog.Positions[1], endedAt = ContactLog.Positions[3];
        // With reach 1 the mover passes from -1.05 to -0.85 as it begins and from 0.95 to 1.15 as
        // it ends. One step of 0.2 bounds the delay, and 1e-3 allows for rounded reaches and
        // summed float error.
        Assert.InRange(begunAt, -reach, -reach + 0.2f + 1e-3f);
        Assert.InRange(endedAt, reach, reach + 0.2f + 1e-3f);
    }

    // Each pair's bounding boxes overlap in both rows, so only the exact test tells them apart.
    [Theory]
    [InlineData("sphere 0.5", "sphere 0.5", 0.7f, 0.7f, 0f, true)]
    [InlineData("sphere 0.5", "sphere 0.5", 0.72f, 0.72f, 0f, false)]
    [InlineData("box 1 1 1", "sphere 0.5", 0.8f, 0.8f, 0f, true)]
    [InlineData("box 1 1 1", "sphere 0.5", 0.9f, 0.9f, 0f, false)]
    [InlineData("box 1 1 1", "box 1 1 1 rot 0 0 45", 0.8f, 0.8f, 0f, true)]
    [InlineData("box 1 1 1", "box 1 1 1 rot 0 0 45", 0.9f, 0.9f, 0f, false)]
    [InlineData("capsule 0.5 3 x", "sphere 0.5", 1.7f, 0.7f, 0f, true)]
    [InlineData("capsule 0.5 3 x", "sphere 0.5", 1.75f, 0.75f, 0f, false)]
    [InlineData("capsule 0.5 3 x", "capsule 0.5 3 z", 1.2f, 0.7f, 1.2f, true)]
    [InlineData("capsule 0.5 3 x", "capsule 0.5 3 z", 1.5f, 0.8f, 1.5f, false)]
    [InlineData("box 1 1 1", "capsule 0.5 2 z", 0.8f, 0.8f, 0f, true)]
    [InlineData("box 1 1 1", "capsule 0.5 2 z", 0.9f, 0.9f, 0f, false)]
    [InlineData("box 1 1 1", "capsule 0.1 5 x", 0f, 0.55f, 0.55f, true)]
    [InlineData("box 1 1 1", "capsule 0.1 5 x", 0f, 0.58f, 0.58f, false)]
    public void Overlap_is_exact_where_the_bounding_boxes_already_overlap(string first, string second, float x, float y, float z, bool overlap)
    {
        // One trigger in the pair is enough for begin calls on both sides. Two spheres of 0.5 meet
        // below a centre distance of 1: offsets of 0.7 give 0.99 and touch, 0.72 give 1.018 and do
        // not, though the boxes around them overlap in both cases.
        Logged(Shapes.Make("a", first + " trigger", Vector3.Zero));
        Logged(Shapes.Make("b", second, new Vector3(x, y, z)));

        Steps(1);

        Assert.Equal(overlap ? new[] { "a begin b", "b begin a" } : Array.Empty<string>(), ContactLog.Journal);
    }

    // Two boxes turned so that an edge of one crosses an edge of the other: only the axis across both edges
    // separates them. The whole arrangement is turned once more so that no world axis lines up with anything.
    [Theory]
    [InlineData(1.38f, true)]
    [InlineData(1.45f, false)]
    public void Crossed_box_edges_touch_only_when_the_edges_meet(float distance, bool overlap)
    {
        // Each box has an edge 0.7071 from its centre pointing at the other box, so the edges meet
        // at a distance of 1.4142; the two rows lie just below and just above it.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.9f);
        var a = Logged(Shapes.Make("a", "box 1 1 1 trigger", Vector3.Zero));
        var b = Logged(Shapes.Make("b", "box 1 1 1", Vector3.Transform(new Vector3(0f, distance, 0f), turn)));
        // The right-hand rotation applies first, so each box is tilted on its own and then turned
        // with the whole. As b's offset went through the same turn, the relative placement stays
        // as it was designed.
        a.Transform.Rotation = turn * Rotations.FromEuler(45f, 0f, 0f);
        b.Transform.Rotation = turn * Rotations.FromEuler(0f, 0f, 45f);

        Steps(1);

        // Two lines mean one begin call for each side; a gap must leave the journal empty.
        Assert.Equal(overlap ? 2 : 0, ContactLog.Journal.Count);
    }

    /// <summary>
    /// The zone reaches 2 units from its centre on each axis, and the positions set here stay
    /// within that. Spinning, being moved between steps and the SetParent call must therefore
    /// neither end the contact nor begin it a second time.
    /// </summary>
    [Fact]
    public void A_contact_that_lasts_is_told_once_however_the_objects_move_inside_each_other()
    {
        Logged(Shapes.Make("zone", "box 4 4 4 trigger", Vector3.Zero));
        var inside = Logged(Shapes.Make("inside", "sphere 0.5", new Vector3(0.5f, 0f, 0f), body: true));
        var body = inside.GetComponent<RigidBody3D>()!;
        body.angularVelocity = new Vector3(0f, 3f, 0f);

        Steps(10);
        inside.Transform.Position = new Vector3(-1f, 0.5f, 0.3f);
        Steps(10);
        inside.Transform.SetParent(null);
        inside.Transform.Position = new Vector3(1f, -1f, 1f);
        Steps(10);

        Assert.Equal(new[] { "zone begin inside", "inside begin zone" }, ContactLog.Journal);
    }

    /// <summary>
    /// The bolt's half height of 0.5 and the rock's radius of 0.5 give a reach of 1, which the bolt
    /// passes in step 11, going from -1.05 to -0.85.
    /// </summary>
    [Fact]
    public void Two_solid_colliders_are_told_of_the_collision_once_and_get_no_trigger_calls()
    {
        Logged(Shapes.Make("rock", "sphere 0.5", Vector3.Zero, body: true));
        var bolt = Logged(Shapes.Make("bolt", "capsule 0.2 1 z", new Vector3(0f, 0f, -3.05f), body: true));
        bolt.GetComponent<RigidBody3D>()!.velocity = new Vector3(0f, 0f, 10f);

        // The many steps after the first touch leave room for a repeated call to show up in the
        // journal.
        Steps(60);

        Assert.Equal(new[] { "rock hit bolt", "bolt hit rock" }, ContactLog.Journal);
    }

    /// <summary>
    /// The first value selects the action in the test below and must match its case labels exactly.
    /// The second is the journal expected after the return phase, empty for destroyed things
    /// because they cannot return.
    /// </summary>
    public static TheoryData<string, string[]> Departures => new()
    {
        { "destroy object", Array.Empty<string>() },
        { "destroy collider", Array.Empty<string>() },
        { "deactivate and reactivate", new[] { "zone begin ship", "ship begin zone" } },
        { "disable and enable collider", new[] { "zone begin ship", "ship begin zone" } },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_collider_that_leaves_ends_its_contacts_without_a_call_and_one_that_returns_begins_anew(string how, string[] afterReturn)
    {
        // The ship sits at the zone's centre and never moves, so any contact that ends or begins
        // is due to the switching alone.
        Logged(Shapes.Make("zone", "box 4 4 4 trigger", Vector3.Zero));
        var ship = Logged(Shapes.Make("ship", "sphere 0.5", Vector3.Zero, body: true));
        var collider = ship.GetComponent<Collider3D>()!;
        Steps(2);
        // Drops the begin lines of the setup, so that whatever follows comes from leaving or
        // returning.
        ContactLog.Clear();

        switch (how)
        {
            case "destroy object": SceneObject.Destroy(ship); break;
            case "destroy collider": SceneObject.Destroy(collider); break;
            case "deactivate and reactivate": ship.SetActive(false); break;
            case "disable and enable collider": collider.Enabled = false; break;
        }
        // Several steps, so that an end call arriving late would be caught as well.
        Steps(3);
        Assert.Empty(ContactLog.Journal);

        // Only the two reversible departures are undone. The ship must then be reported as new,
        // which shows that the old contact was forgotten and not merely paused.
        if (how == "deactivate and reactivate") ship.SetActive(true);
        if (how == "disable and enable collider") collider.Enabled = true;
        Steps(3);
        Assert.Equal(afterReturn, ContactLog.Journal);
    }

    /// <summary>
    /// The order matters: the shot starts outside the zone, its destruction is requested, and only
    /// then is it moved inside. It therefore overlaps the zone while the step runs, and is gone
    /// once that step is over.
    /// </summary>
    [Fact]
    public void An_object_whose_destruction_is_requested_makes_no_new_contact_before_it_is_gone()
    {
        Logged(Shapes.Make("zone", "box 4 4 4 trigger", Vector3.Zero));
        var shot = Logged(Shapes.Make("shot", "sphere 0.2", new Vector3(10f, 0f, 0f), body: true));

        SceneObject.Destroy(shot);
        shot.Transform.Position = Vector3.Zero;
        Steps(1);

        Assert.Empty(ContactLog.Journal);
        Assert.False(shot.Exists());
    }

    // Two volumes catch the same shot in one step; the first one destroys it. The volumes do not touch each other.
    [Theory]
    [InlineData(false, new[] { "catcher begin shot" })]
    [InlineData(true, new[] { "shot begin catcher", "catcher begin shot" })]
    public void An_object_destroyed_by_an_earlier_call_of_the_same_step_hears_and_makes_nothing_more(bool shotFirst, string[] expected)
    {
        // Creating the shot either here or after the volumes changes which side of the contact is
        // told first.
        SceneObject? shot = shotFirst ? Logged(Shapes.Make("shot", "sphere 0.2", Vector3.Zero, body: true)) : null;
        // The catcher reaches x = -0.05 and the witness begins at 0.05, so they stay 0.1 apart,
        // while the shot's radius of 0.2 overlaps both.
        Logged(Shapes.Make("catcher", "sphere 0.6 trigger", new Vector3(-0.65f, 0f, 0f))).AddComponent<Destroyer>();
        Logged(Shapes.Make("witness", "sphere 0.6 trigger", new Vector3(0.65f, 0f, 0f)));
        shot ??= Logged(Shapes.Make("shot", "sphere 0.2", Vector3.Zero, body: true));

        Steps(1);
        // If the catcher is told first, it destroys the shot before the shot hears anything. If
        // the shot is told first, it logs the catcher, then the catcher's turn destroys it. The
        // witness pair is dropped in both cases.
        Assert.Equal(expected, ContactLog.Journal);
        // Further steps show that the dropped calls are not made up for later.
        Steps(2);
        Assert.Equal(expected, ContactLog.Journal);
        Assert.False(shot.Exists());
    }

    /// <summary>
    /// The pickup is made first, so it is told first and disables its collider before the ship's
    /// turn. It has no log of its own, which leaves the ship's line as the only one. Unlike a
    /// destroyed object, a disabled collider does not silence the other side.
    /// </summary>
    [Fact]
    public void The_other_side_still_hears_of_a_contact_after_the_first_side_switched_its_collider_off()
    {
        var pickup = Shapes.Make("pickup", "box 1 1 1 trigger", Vector3.Zero);
        pickup.AddComponent<SelfDisabler>();
        Logged(Shapes.Make("ship", "sphere 0.5", new Vector3(0.3f, 0f, 0f), body: true));

        Steps(3);

        Assert.Equal(new[] { "ship begin pickup" }, ContactLog.Journal);
    }

    // The bullet enters both targets in the same step; the nearer one was registered first and is told first.
    [Theory]
    [InlineData(false, new[] { "near hit bullet", "bullet hit near" })]
    [InlineData(true, new[] { "bullet hit near", "near hit bullet" })]
    public void A_bullet_that_destroys_itself_at_its_first_collision_hits_one_target_and_that_target_still_hears_of_it(bool bulletFirst, string[] expected)
    {
        // The near box is entered beyond z = -0.6 and the far one beyond -0.55. The bullet goes
        // from -0.65 to -0.45 in its eighth step and so crosses both limits at once.
        SceneObject? bullet = bulletFirst ? Shapes.Make("bullet", "sphere 0.1", new Vector3(0f, 0f, -2.05f), body: true) : null;
        Logged(Shapes.Make("near", "box 1 1 1", Vector3.Zero, body: true));
        Logged(Shapes.Make("far", "box 1 1 1", new Vector3(0f, 0f, 0.05f), body: true));
        bullet ??= Shapes.Make("bullet", "sphere 0.1", new Vector3(0f, 0f, -2.05f), body: true);
        // Added here and not through Logged, so that both creation orders share the same setup.
        bullet.AddComponent<ContactLog>();
        bullet.AddComponent<SelfDestroyer>();
        bullet.GetComponent<RigidBody3D>()!.velocity = new Vector3(0f, 0f, 10f);

        Steps(30);

        // No line may name both the bullet and the far box, as the bullet is destroyed during its
        // contact with the near one.
        Assert.Equal(expected, ContactLog.Journal.Where(l => l.Contains("bullet", StringComparison.Ordinal)));
        // The targets overlap each other from the start: told once, in the first step.
        Assert.Equal(new[] { "near hit far", "far hit near" }, ContactLog.Journal.Where(l => !l.Contains("bullet", StringComparison.Ordinal)));
        Assert.False(bullet.Exists());
    }

    /// <summary>
    /// The wing has no body of its own and moves with the ship's. It overlaps the ship's box
    /// throughout, yet no line may name them both.
    /// </summary>
    [Fact]
    public void Colliders_of_one_body_never_touch_each_other_and_each_reports_on_its_own_object()
    {
        var ship = Shapes.Make("ship", "box 1 1 1", new Vector3(-3.05f, 0f, 0f), body: true);
        var wing = Logged(Shapes.Make("wing", "sphere 0.6", Vector3.Zero));
        // The parent comes first, because the local position set next is measured from the ship
        // and puts the wing at x = -2.55.
        wing.Transform.SetParent(ship.Transform, keepWorld: false);
        wing.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        Logged(Shapes.Make("gate", "box 0.5 3 3 trigger", Vector3.Zero));
        ship.GetComponent<RigidBody3D>()!.velocity = new Vector3(10f, 0f, 0f);

        // The wing enters the gate in step 9, on moving from -0.95 to -0.75 with a reach of 0.85;
        // the ship's own box follows only in step 12.
        Steps(12);

        Assert.Equal(new[] { "wing begin gate", "gate begin wing" }, ContactLog.Journal.Where(l => l.Contains("wing", StringComparison.Ordinal)).Take(2));
        Assert.DoesNotContain(ContactLog.Journal, l => l.Contains("wing", StringComparison.Ordinal) && l.Contains("ship", StringComparison.Ordinal));
    }
}
