/*
 * Checks the answers of Physics2DQueries to casts, overlaps and point tests, along with collider
 * bounds and a body's collider list. Tests place simple shapes at known coordinates, step the
 * world so that the queries see them, and compare the hits with values worked out by hand. Targets
 * supplies a common scene, a solid block behind a trigger, which shows whether a query looked past
 * the trigger or stopped at it. Where an object is moved through its Transform, SyncTransforms
 * carries the move to the queries without another step.
 */
using System.Numerics;
using Arcade.Engine.Physics2D;
using static Arcade.Engine.Tests.Physics2D.Level2D;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Engine.Tests.Physics2D;

public class QueryTests
{
    // A block on layer 3 whose left face is at x = 4.5, and a trigger on layer 3 before it (faces at x = 2..3).
    private static (Collider2D Block, Collider2D Trigger) Targets(World world)
    {
        var block = Block("block", new Vector2(5f, 0f), new Vector2(1f, 2f), layer: 3).GetComponent<Collider2D>()!;
        var trigger = Block("zone", new Vector2(2.5f, 0f), new Vector2(1f, 2f), layer: 3, trigger: true).GetComponent<Collider2D>()!;
        world.Step(0.02f);
        return (block, trigger);
    }

    [Theory]
    [InlineData(1 << 3, 10f, 1f, true)]
    [InlineData(-1, 10f, 1f, true)]
    [InlineData(1 << 2, 10f, 1f, false)]   // layer not in the mask
    [InlineData(1 << 3, 3.9f, 1f, false)]  // too short: the circle's edge stops 0.1 before the face
    [InlineData(1 << 3, 10f, -1f, false)]  // cast away from it
    public void Circle_cast_hits_the_first_solid_collider_in_the_mask(int mask, float distance, float dirX, bool expectHit)
    {
        using var world = new World();
        var (block, _) = Targets(world);

        bool hit = Physics2DQueries.CircleCast(Vector2.Zero, 0.5f, new Vector2(dirX, 0f), distance, mask, out var h);

        Assert.Equal(expectHit, hit);
        // A miss must also leave the hit without a collider.
        if (!expectHit) { Assert.Null(h.Collider); return; }
        Assert.Same(block, h.Collider);
        // The circle's front starts at 0.5 and the face is at 4.5, so it travels 4. Fraction is
        // that distance over the length of the cast: 4 / 10 = 0.4.
        Assert.Equal(4f, h.Distance, 0.005f);
        Assert.Equal(4f / distance, h.Fraction, 0.005f);
        Assert.True(Vector2.Distance(new Vector2(-1f, 0f), h.Normal) < 1e-3f, h.Normal.ToString());
        // Point lies on the block's surface, while Centroid is the circle's centre at the hit, one
        // radius of 0.5 further back.
        Assert.True(Vector2.Distance(new Vector2(4.5f, 0f), h.Point) < 0.01f, h.Point.ToString());
        Assert.True(Vector2.Distance(new Vector2(4f, 0f), h.Centroid) < 0.01f, h.Centroid.ToString());
    }

    [Fact]
    public void Circle_cast_takes_triggers_only_when_asked()
    {
        using var world = new World();
        var (_, trigger) = Targets(world);

        Assert.True(Physics2DQueries.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX, 10f, ContactFilter2D.ForLayers(1 << 3, useTriggers: true), out var h));
        Assert.Same(trigger, h.Collider);
        Assert.Equal(1.5f, h.Distance, 0.005f);
    }

    [Fact]
    public void Circle_cast_hits_round_shapes_and_reports_a_start_inside_at_distance_zero()
    {
        using var world = new World();
        var ball = SceneObject.Create("ball");
        ball.Transform.Position = new Vector3(0f, -5f, 0f);
        ball.AddComponent<CircleCollider2D>().radius = 1f;
        world.Step(0.02f);

        Assert.True(Physics2DQueries.CircleCast(Vector2.Zero, 0.5f, -Vector2.UnitY, 10f, -1, out var h));
        // The ball's top is at -5 + 1 = -4, so the circle's edge, starting at -0.5, has 3.5 to go.
        Assert.Equal(3.5f, h.Distance, 0.005f);
        Assert.True(Vector2.Distance(new Vector2(0f, -4f), h.Point) < 0.01f, h.Point.ToString());

        // This start is 0.5 from the ball's centre, inside its radius of 1. It counts as a hit at
        // distance 0 and is not passed over.
        Assert.True(Physics2DQueries.CircleCast(new Vector2(0.5f, -5f), 0.2f, Vector2.UnitX, 3f, -1, out var inside));
        Assert.Equal(0f, inside.Distance);
        Assert.True(Physics2DQueries.BoxCast(new Vector2(0f, -5f), new Vector2(0.2f, 0.2f), Vector2.UnitX, 3f, -1, out var boxInside));
        Assert.Equal(0f, boxInside.Distance);
    }

    [Fact]
    public void Ray_casts_find_the_nearest_hit_and_all_hits_in_order_into_a_buffer()
    {
        using var world = new World();
        var (block, trigger) = Targets(world);
        var filter = ContactFilter2D.ForLayers(1 << 3, useTriggers: true);

        Assert.True(Physics2DQueries.Raycast(Vector2.Zero, Vector2.UnitX, 10f, filter, out var nearest));
        Assert.Same(trigger, nearest.Collider);
        Assert.Equal(2f, nearest.Distance, 1e-3f);
        // The overload with a plain mask leaves triggers out, so it goes past the zone to the
        // block; with a length of 4 it ends before the face at 4.5 and gives null.
        Assert.Same(block, Physics2DQueries.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 3)!.Value.Collider);
        Assert.Null(Physics2DQueries.Raycast(Vector2.Zero, Vector2.UnitX, 4f, 1 << 3));

        var buffer = new RayHit2D[12];
        Assert.Equal(2, Physics2DQueries.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, filter, buffer));
        Assert.Same(trigger, buffer[0].Collider);
        Assert.Same(block, buffer[1].Collider);
        Assert.Equal(4.5f, buffer[1].Distance, 1e-3f);

        // Two colliders lie on the ray but only one fits: the count is what was written, not what
        // was there, and the nearest one is kept.
        var one = new RayHit2D[1];
        Assert.Equal(1, Physics2DQueries.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, filter, one));
        Assert.Same(trigger, one[0].Collider);
        // A default filter finds one of the two, so it neither rejects all layers nor takes both
        // the block and the trigger.
        Assert.Equal(1, Physics2DQueries.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, default(ContactFilter2D), buffer));
    }

    [Fact]
    public void A_tilemap_answers_once_per_ray_and_its_cells_can_be_looked_up()
    {
        using var world = new World();
        var map = SceneObject.Create("map").AddComponent<TilemapCollider2D>();
        // Solid are the bottom row and the right column. The ray below runs through the four cells
        // of the row, yet gives one hit, at the map's left side.
        map.SetCells(4, 3, (x, y) => y == 0 || x == 3, new Vector2(0f, 0f));
        world.Step(0.02f);

        var buffer = new RayHit2D[8];
        Assert.Equal(1, Physics2DQueries.RaycastAll(new Vector2(-1f, 0.5f), Vector2.UnitX, 10f, -1, buffer));
        // The hit lies on the map's border at x = 0, so the point is pushed 0.4 inwards to fall
        // clearly within the cell that was hit.
        Assert.True(map.TryGetCell(buffer[0].Point + new Vector2(0.4f, 0f), out int cx, out int cy));
        Assert.Equal((0, 0), (cx, cy));
        Assert.True(map.IsSolid(3, 2));
        Assert.False(map.IsSolid(1, 1));
        Assert.False(map.TryGetCell(new Vector2(-0.5f, 0.5f), out _, out _));
        Assert.Equal(new Vector2(3.5f, 2.5f), map.CellCenter(3, 2));
    }

    [Theory]
    [InlineData(-1.5f, 1f)]   // over the L's tall arm
    [InlineData(1f, 0f)]      // over its low arm
    [InlineData(3.5f, -1f)]   // over the sloped edge line, at its middle
    public void Polygons_split_when_concave_and_edge_lines_are_hit_where_they_lie(float x, float expectedY)
    {
        using var world = new World();
        var l = SceneObject.Create("L").AddComponent<PolygonCollider2D>();
        // The inner corner at (-1, 0) makes the outline concave. A convex hull would run straight
        // from (-1, 1) to (2, 0): the ray at x = 1 would then hit at about 0.33 instead of 0, and
        // the point (0, 0.5) would count as inside.
        l.points = new[] { new Vector2(-2f, -1f), new Vector2(2f, -1f), new Vector2(2f, 0f), new Vector2(-1f, 0f), new Vector2(-1f, 1f), new Vector2(-2f, 1f) };
        var edge = SceneObject.Create("ramp").AddComponent<EdgeCollider2D>();
        edge.points = new[] { new Vector2(2.5f, -1.5f), new Vector2(3.5f, -1f), new Vector2(4.5f, -0.5f) };
        Steps(world, 1);

        Assert.True(Physics2DQueries.Raycast(new Vector2(x, 5f), -Vector2.UnitY, 10f, -1, out var hit));
        Assert.Equal(expectedY, hit.Point.Y, 0.01f);
        Assert.Null(Physics2DQueries.OverlapPoint(new Vector2(0f, 0.5f))); // inside the L's notch
    }

    [Fact]
    public void A_static_collider_follows_its_object_when_moved()
    {
        using var world = new World();
        var door = Block("door", new Vector2(0f, 0f), Vector2.One);
        Steps(world, 1);

        door.Transform.Position = new Vector3(10f, 0f, 0f);
        // Makes the queries see the new position without a world step; the old place must then be
        // empty and the new one filled.
        Physics2DQueries.SyncTransforms();

        Assert.Null(Physics2DQueries.OverlapPoint(Vector2.Zero));
        Assert.Same(door.GetComponent<Collider2D>(), Physics2DQueries.OverlapPoint(new Vector2(10f, 0f)));
    }

    [Fact]
    public void Overlap_tests_respect_shape_mask_and_triggers()
    {
        using var world = new World();
        var (block, trigger) = Targets(world);
        var results = new Collider2D[4];

        // The face is 0.5 away from x = 4, so a radius of 0.6 reaches it and 0.4 does not.
        Assert.Same(block, Physics2DQueries.OverlapCircle(new Vector2(4f, 0f), 0.6f));
        Assert.Null(Physics2DQueries.OverlapCircle(new Vector2(4f, 0f), 0.4f));
        Assert.Null(Physics2DQueries.OverlapCircle(new Vector2(4f, 0f), 0.6f, layerMask: 1 << 2));
        Assert.Null(Physics2DQueries.OverlapCircle(new Vector2(2.5f, 0f), 0.1f));
        Assert.Same(trigger, Physics2DQueries.OverlapCircle(new Vector2(2.5f, 0f), 0.1f, ignoreTriggers: false));

        // 2.2 wide around 3.5 spans 2.4 to 4.6 and so overlaps both the trigger, which ends at 3,
        // and the block, which starts at 4.5.
        Assert.Equal(2, Physics2DQueries.OverlapBox(new Vector2(3.5f, 0f), new Vector2(2.2f, 1f), 0f, ContactFilter2D.Everything(useTriggers: true), results));
        // Upright, the box ends at 4.4, short of the face. Turned by 45° its corner reaches half
        // the diagonal, 0.707, to about 4.61.
        Assert.Null(Physics2DQueries.OverlapBox(new Vector2(3.9f, 0f), new Vector2(1f, 1f), 0f));
        Assert.Same(block, Physics2DQueries.OverlapBox(new Vector2(3.9f, 0f), new Vector2(1f, 1f), 45f));
        Assert.Same(block, Physics2DQueries.OverlapBox(new Vector2(5f, 0f), new Vector2(0.5f, 0.5f), 0f)); // wholly inside
        Assert.Same(block, Physics2DQueries.OverlapPoint(new Vector2(5.4f, 0.9f)));
        Assert.Null(Physics2DQueries.OverlapPoint(new Vector2(5.6f, 0.9f)));
    }

    /// <summary>
    /// One list of checks runs with different company on layer 5, as the answers must not depend on
    /// how many or what kind of colliders share the layer. The checks build on one another: the
    /// target, for one, stays at x = 10 after its move.
    /// </summary>
    [Theory]
    [InlineData("few")]
    [InlineData("many")]  // more fixtures on the layer than an overlap checks one by one
    [InlineData("tiles")] // a tile collider on the layer
    public void A_box_overlap_on_a_sparse_layer_finds_what_moved_joined_or_came_back(string others)
    {
        using var world = new World();
        for (int i = 0; i < 20; i++) Block($"crowd{i}", new Vector2(i, -3f), new Vector2(0.5f, 0.5f), layer: 2);
        if (others == "many")
            for (int i = 0; i < 70; i++) Block($"far{i}", new Vector2(i, 50f), new Vector2(0.5f, 0.5f), layer: 5);
        if (others == "tiles")
        {
            var tiles = SceneObject.Create("tiles");
            tiles.Layer = 5;
            tiles.AddComponent<TilemapCollider2D>().SetCells(40, 1, (_, _) => true, new Vector2(0f, 50f));
        }
        var target = Block("target", Vector2.Zero, new Vector2(1f, 1f), layer: 5);
        world.Step(0.02f);
        const int mask = 1 << 5;
        Collider2D? At(float x, float y, bool ignoreTriggers = true)
            => Physics2DQueries.OverlapBox(new Vector2(x, y), new Vector2(0.5f, 0.5f), 0f, mask, ignoreTriggers);
        var targetCollider = target.GetComponent<Collider2D>()!;

        Assert.Same(targetCollider, At(0f, 0f));
        Assert.Null(At(10f, 0f));

        target.Transform.Position = new Vector3(10f, 0f, 0f);
        Physics2DQueries.SyncTransforms();
        Assert.Same(targetCollider, At(10f, 0f));
        Assert.Null(At(0f, 0f));

        var crowd3 = world.FindByName("crowd3")!;
        Assert.Null(At(3f, -3f));
        // No step or sync follows: the new layer counts for the very next query.
        crowd3.Layer = 5;
        Assert.Same(crowd3.GetComponent<Collider2D>(), At(3f, -3f));

        var late = Block("late", new Vector2(20f, 0f), new Vector2(1f, 1f), layer: 5);
        world.Step(0.02f);
        Assert.Same(late.GetComponent<Collider2D>(), At(20f, 0f));

        target.SetActive(false);
        world.Step(0.02f);
        Assert.Null(At(10f, 0f));
        target.SetActive(true);
        world.Step(0.02f);
        Assert.Same(targetCollider, At(10f, 0f));

        var zone = Block("zone", new Vector2(30f, 0f), new Vector2(1f, 1f), layer: 5, trigger: true);
        world.Step(0.02f);
        Assert.Null(At(30f, 0f));
        Assert.Same(zone.GetComponent<Collider2D>(), At(30f, 0f, ignoreTriggers: false));

        // The object gets its layer before it has a collider, so the collider added later has to
        // take the layer from it.
        var bare = SceneObject.Create("bare");
        bare.Layer = 5;
        bare.Transform.Position = new Vector3(40f, 0f, 0f);
        Assert.Null(At(40f, 0f));
        var added = bare.AddComponent<BoxCollider2D>();
        world.Step(0.02f);
        Assert.Same(added, At(40f, 0f));
        // The company itself must be found too: far7 stands at x = 7, and the tile row runs from x
        // = 0 to 40 with its lower side at y = 50, which the box straddles.
        if (others != "few") Assert.Same(world.FindByName(others == "many" ? "far7" : "tiles")!.GetComponent<Collider2D>(), At(7f, 50f));
    }

    [Fact]
    public void Bounds_follow_offset_scale_and_moves_and_a_body_lists_its_colliders()
    {
        using var world = new World();
        var o = SceneObject.Create("thing");
        o.Transform.Position = new Vector3(1f, 2f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var body = o.AddComponent<RigidBody2D>();
        body.bodyType = BodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 2f);
        box.offset = new Vector2(0.5f, 0f);
        var child = SceneObject.Create("hand", o.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var hand = child.AddComponent<CircleCollider2D>();
        hand.radius = 0.25f;

        // The scale of 2 applies to size and offset alike: width 1 becomes 2 and offset 0.5
        // becomes 1, so the box is centred at (2, 2) and spans 1 to 3 on both axes.
        var b = box.Bounds;
        Assert.True(Vector2.Distance(new Vector2(1f, 1f), b.Min) < 1e-4f, b.ToString());
        Assert.True(Vector2.Distance(new Vector2(3f, 3f), b.Max) < 1e-4f, b.ToString());

        o.Transform.Position = new Vector3(11f, 2f, 0f);
        // Read right after the move, with no step between: 11 + 1 = 12.
        Assert.Equal(12f, box.Bounds.Center.X, 1e-4f);

        var colliders = new Collider2D[16];
        // The body counts the circle on the child object as well as its own box.
        Assert.Equal(2, body.GetAttachedColliders(colliders));
        Assert.Contains(hand, colliders);
        Assert.Same(body, hand.AttachedBody);
        // The child's local x of 1 is doubled by the parent's scale: 11 + 2 = 13.
        Assert.Equal(13f, hand.Bounds.Center.X, 1e-4f);
        Assert.Equal(0.5f, hand.Bounds.Extents.X, 1e-4f); // 0.25 × the larger scale
    }
}
