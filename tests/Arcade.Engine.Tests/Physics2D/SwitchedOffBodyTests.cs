/*
 * Checks that a 2D body or collider switched off leaves the simulation but gets the same library
 * body and fixtures back when switched on. Reuse has to stop when the shape changed in the
 * meantime, and nothing may be held once the object is destroyed. The tests step the world once or
 * more so that the parts are in use, keep references from internal fields such as _body and
 * _fixtures, switch things off and on, and compare by reference, since an equal but rebuilt
 * fixture would otherwise look the same.
 */
using System.Numerics;
using Arcade.Engine.Physics2D;
using static Arcade.Engine.Tests.Physics2D.Level2D;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Engine.Tests.Physics2D;

/// <summary>Objects switched off and on again (as pools do) keep their library body and fixtures, and still behave
/// as freshly built ones.</summary>
public class SwitchedOffBodyTests
{
    /// <summary>
    /// The journal is static and xUnit makes a new instance of this class for each test case, so
    /// clearing it here keeps lines from an earlier case out.
    /// </summary>
    public SwitchedOffBodyTests() => ContactJournal.Lines.Clear();

    /// <summary>A dynamic crate whose box sits on the crate's object, on a child, or comes before the body.</summary>
    private static (RigidBody2D Body, BoxCollider2D Box) PooledCrate(string layout, Vector2 at)
    {
        var o = SceneObject.Create("crate");
        o.Transform.Position = new Vector3(at, 0f);
        BoxCollider2D box;
        RigidBody2D body;
        switch (layout)
        {
            // The collider exists here before there is a body, so the body has to adopt it when it
            // is added.
            case "collider first":
                box = o.AddComponent<BoxCollider2D>();
                body = o.AddComponent<RigidBody2D>();
                break;
            case "child collider":
                body = o.AddComponent<RigidBody2D>();
                var child = SceneObject.Create("crate box");
                child.Transform.SetParent(o.Transform, keepWorld: false);
                // The box sits half a unit above the body, so when it rests on the floor the
                // body's own position is about -0.25. That is why the landing is checked on the
                // box's bounds and not on the body.
                child.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
                box = child.AddComponent<BoxCollider2D>();
                break;
            default:
                body = o.AddComponent<RigidBody2D>();
                box = o.AddComponent<BoxCollider2D>();
                break;
        }
        // An upright box keeps its bounds equal to its size, so the bottom edge can be compared
        // with the floor.
        body.freezeRotation = true;
        box.size = new Vector2(0.5f);
        return (body, box);
    }

    [Theory]
    [InlineData("collider after body")]
    [InlineData("collider first")]
    [InlineData("child collider")]
    public void A_woken_object_gets_back_the_same_body_and_fixtures_and_lands_on_the_floor_again(string layout)
    {
        using var world = new World();
        var physics = world.GetOrAddSystem<Physics2DSystem>();
        Block("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var (body, box) = PooledCrate(layout, new Vector2(0f, 3f));
        world.Step(0.02f);
        var libraryBody = body._body;
        var fixture = Assert.Single(box._fixtures);
        // Counted while the crate is active: switching it off must lower this by one, and waking
        // it must bring it back.
        int bodies = physics.BodyCount;

        body.SceneObject.SetActive(false);
        Assert.Equal(bodies - 1, physics.BodyCount);
        Assert.False(body.IsRegistered);
        Assert.False(box.IsRegistered);

        // Moved while off, so the kept body still holds the old place; x must read 2 afterwards,
        // which shows that the new transform was taken over on waking.
        body.Transform.Position = new Vector3(2f, 3f, 0f);
        body.velocity = Vector2.Zero;
        body.SceneObject.SetActive(true);
        Steps(world, 100);

        Assert.Equal(bodies, physics.BodyCount);
        Assert.Same(libraryBody, body._body);
        Assert.Same(fixture, Assert.Single(box._fixtures));
        Assert.Same(body, box.AttachedBody);
        Assert.Equal(2f, body.Position.X, 3);
        // Resting on the floor: the box's bottom at y = 0.
        Assert.Equal(0f, box.Bounds.Min.Y, 1);
    }

    /// <summary>
    /// These names pick the branches of the test below. A name it does not know would run the
    /// polygon branch, where polygon is null unless the name is "points refreshed in place".
    /// </summary>
    public static TheoryData<string> ChangesWhileOff => new() { "size", "trigger", "scale", "points refreshed in place" };

    [Theory]
    [MemberData(nameof(ChangesWhileOff))]
    public void A_shape_changed_while_switched_off_is_built_afresh_on_waking(string change)
    {
        using var world = new World();
        Block("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var o = SceneObject.Create("crate");
        o.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.freezeRotation = true;
        Collider2D collider;
        PolygonCollider2D? polygon = null;
        if (change == "points refreshed in place") collider = polygon = o.AddComponent<PolygonCollider2D>();
        else collider = o.AddComponent<BoxCollider2D>();
        Steps(world, 20);
        var before = collider._fixtures[0];

        o.SetActive(false);
        switch (change)
        {
            case "size": ((BoxCollider2D)collider).size = new Vector2(2f); break;
            case "trigger": collider.isTrigger = true; break;
            case "scale": o.Transform.LocalScale = new Vector3(2f, 2f, 1f); break;
            default:
                // Writing into the array does not go through a property of the collider, so
                // Refresh is the call that tells it the points have changed.
                for (int i = 0; i < polygon!.points.Length; i++) polygon.points[i] *= 2f;
                polygon.Refresh();
                break;
        }
        o.SetActive(true);
        Steps(world, 50);

        Assert.NotSame(before, collider._fixtures[0]);
        if (change == "trigger")
        {
            // A trigger blocks nothing: the crate fell through the floor.
            Assert.True(body.Position.Y < -1f);
        }
        else
        {
            var b = collider.Bounds;
            // The other changes all end in a shape 2 units wide. It wakes with its centre near 0.5
            // and so reaches about 0.5 into the floor, and has to be pushed out until its bottom
            // is back at 0.
            Assert.Equal(2f, b.Max.X - b.Min.X, 2);
            Assert.Equal(0f, b.Min.Y, 1);
        }
    }

    [Fact]
    public void A_collider_switched_off_alone_leaves_its_body_and_returns_to_it()
    {
        using var world = new World();
        var ball = Crate(new Vector2(0f, 3f), 0.5f);
        // The journal writes object names, so the name set here is the one expected in its lines.
        ball.SceneObject.Name = "ball";
        // Without gravity the ball stays inside the zone, so contacts change only through the
        // switching.
        ball.gravityScale = 0f;
        var box = ball.SceneObject.GetComponent<BoxCollider2D>()!;
        var zone = Block("zone", new Vector2(0f, 3f), new Vector2(2f, 2f), trigger: true);
        zone.AddComponent<ContactJournal>();
        world.Step(0.02f);
        var fixture = box._fixtures[0];

        box.Enabled = false;
        world.Step(0.02f);
        Assert.Equal(0, ball.AttachedColliderCount);
        box.Enabled = true;
        world.Step(0.02f);

        Assert.Equal(1, ball.AttachedColliderCount);
        Assert.Same(fixture, box._fixtures[0]);
        // One line for each of the three steps: the first contact, its end when the box goes off,
        // and a new beginning when it returns.
        Assert.Equal(new[] { "zone trigger+ ball", "zone trigger- ball", "zone trigger+ ball" }, ContactJournal.Lines);
    }

    [Fact]
    public void A_destroyed_object_keeps_nothing_back()
    {
        using var world = new World();
        var physics = world.GetOrAddSystem<Physics2DSystem>();
        var crate = Crate(new Vector2(0f, 3f));
        var box = crate.SceneObject.GetComponent<BoxCollider2D>()!;
        world.Step(0.02f);

        SceneObject.Destroy(crate.SceneObject);
        world.Step(0.02f);

        Assert.Equal(0, physics.BodyCount);
        // Both the body and the collider have a parked reference, so both are checked; one left
        // set would keep the library body alive.
        Assert.Null(crate._parkedBody);
        Assert.Null(box._parkedBody);
    }
}
