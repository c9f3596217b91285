/*
 * Plays out small 2D scenes and checks where bodies end up after a known number of steps. Each
 * test opens its own World first, then builds objects, whose creation names no world, with the
 * imported helpers such as Floor, Crate and Block. Time moves only through Steps or world.Step,
 * 0.02 s at a time, so the expected numbers can be worked out by hand. Tolerances leave room for
 * contact slop and friction, not for a missed step.
 */
using System.Numerics;
using Arcade.Engine.Physics2D;
using static Arcade.Engine.Tests.Physics2D.Level2D;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Engine.Tests.Physics2D;

public class SimulationTests
{
    /// <summary>
    /// The expected counts follow from joining runs into wide blocks. In the last case the bottom
    /// row is one 5x1 strip and the three single cells above it stay apart, which makes 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { "###", "###" }, 1)]
    [InlineData(new[] { "#.#" }, 2)]
    [InlineData(new[] { "#..", "###" }, 2)]   // rows from the bottom: "###" is y = 0
    [InlineData(new[] { "##.", "###", "###" }, 2)]
    [InlineData(new[] { "...", "..." }, 0)]
    [InlineData(new[] { "#.#.#", "#####" }, 4)]
    public void Solid_cells_merge_into_few_rectangles_covering_exactly_the_solid_cells(string[] rowsTopDown, int expected)
    {
        using var world = new World();
        int h = rowsTopDown.Length, w = rowsTopDown[0].Length;
        // The text rows run from the top down while cell y runs up from the bottom, so the row is
        // flipped: with h = 2, y = 0 reads row 1.
        bool Solid(int x, int y) => rowsTopDown[h - 1 - y][x] == '#';
        var map = SceneObject.Create("map").AddComponent<TilemapCollider2D>();
        map.SetCells(w, h, Solid, Vector2.Zero);

        Assert.Equal(expected, map.Blocks.Count);
        // Counting covers instead of marking them makes an overlap show as 2 and a gap as 0, so
        // both fail the comparison below.
        var cover = new int[w, h];
        foreach (var b in map.Blocks)
        {
            for (int x = b.X; x < b.X + b.Width; x++)
                for (int y = b.Y; y < b.Y + b.Height; y++) cover[x, y]++;
        }
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) Assert.Equal(Solid(x, y) ? 1 : 0, cover[x, y]);
    }

    [Fact]
    public void A_crate_pushed_along_a_tiled_floor_slides_without_snagging()
    {
        using var world = new World();
        var floor = Floor(-5, 40);
        // One merged block means the floor has no inner edges between tiles for the crate to catch
        // on.
        Assert.Single(floor.Blocks);
        var crate = Crate(new Vector2(0f, 0.6f));
        Steps(world, 30); // settle
        float restY = crate.Position.Y;
        Assert.InRange(restY, 0.49f, 0.53f);

        // A snag shows as a step that stops short or a hop; friction only takes a steady small share.
        for (int i = 0; i < 150; i++)
        {
            float x = crate.Position.X;
            crate.MovePosition(crate.Position + new Vector2(0.1f, 0f));
            world.Step(0.02f);
            // The first step is left out because the crate starts it from rest. After that a step
            // may lose at most 5% of the 0.1 asked for.
            if (i > 0) Assert.InRange(crate.Position.X - x, 0.095f, 0.1005f);
            Assert.InRange(crate.Position.Y, restY - 0.01f, restY + 0.01f);
        }
        // 150 steps of 0.1 ask for 15 units; the lower bound allows friction 0.5 over the whole
        // run.
        Assert.InRange(crate.Position.X, 14.5f, 15.01f);
    }

    [Theory]
    [InlineData(1f, -5.1f)]   // semi-implicit steps: g dt² n(n+1)/2 for 50 steps
    [InlineData(0f, 0f)]
    [InlineData(2f, -10.2f)]
    public void Gravity_scales_per_body_and_the_transform_follows(float gravityScale, float expectedY)
    {
        using var world = new World();
        Physics2DSystem.Current.Gravity = new Vector2(0f, -10f);
        var body = Crate(new Vector2(0f, 0f), 0.5f);
        body.gravityScale = gravityScale;
        body.velocity = new Vector2(1f, 0f);

        Steps(world, 50);

        Assert.Equal(expectedY, body.Transform.Position.Y, 0.05f);
        Assert.Equal(1f, body.Transform.Position.X, 0.01f);
        // Position is g dt² n(n+1)/2 and speed is g n dt, so speed = 2 × position / ((n+1) dt).
        // Here (n+1) dt = 51 × 0.02 = 1.02, and -5.1 × 2 / 1.02 = -10.
        Assert.Equal(expectedY * 2f / 1.02f, body.velocity.Y, 0.05f); // g × scale × 1 s
    }

    [Fact]
    public void Moving_a_body_by_its_transform_teleports_it_and_keeps_its_velocity()
    {
        using var world = new World();
        var body = Crate(new Vector2(0f, 0f), 0.5f);
        body.gravityScale = 0f;
        body.velocity = new Vector2(2f, 0f);
        Steps(world, 10);

        body.Transform.Position = new Vector3(100f, 5f, 3f);
        Steps(world, 10);

        // Ten steps at speed 2 add 10 × 0.02 × 2 = 0.4 to the new x. The simulation has no z, so
        // the 3 set on the transform must survive being written back.
        Assert.Equal(100.4f, body.Transform.Position.X, 0.01f);
        Assert.Equal(5f, body.Transform.Position.Y, 0.01f);
        Assert.Equal(3f, body.Transform.Position.Z);
        Assert.Same(body.GetComponent<Collider2D>(), Physics2DQueries.OverlapPoint(new Vector2(100.4f, 5f)));
    }

    [Fact]
    public void Dynamic_bodies_pass_up_through_a_one_way_platform_land_on_it_and_drop_through_when_let()
    {
        using var world = new World();
        Floor(-5, 10);
        var platform = OneWay(new Vector2(0f, 3f), 4f); // top at 3.125
        var crate = Crate(new Vector2(0f, 0.5f), 0.5f);
        var hits = crate.SceneObject.AddComponent<CollisionRecorder>();
        Steps(world, 10);

        crate.velocity = new Vector2(0f, 12f); // peaks near y = 7.8
        float highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            world.Step(0.02f);
            highest = MathF.Max(highest, crate.Position.Y);
        }
        Assert.True(highest > 5f, $"rose to {highest}");
        // The crate is 0.5 high, so its centre rests 0.25 above the platform's top, at about
        // 3.375.
        Assert.InRange(crate.Position.Y, 3.125f + 0.24f, 3.125f + 0.28f); // resting on top, never popped back
        Assert.True(hits.Normal.Y > 0.99f);

        // The crate may have fallen asleep while resting, and a sleeping body would not start to
        // fall, so it is woken once the platform lets it through.
        platform.LetThrough(crate, 0.2f);
        crate.WakeUp();
        Steps(world, 100);
        Assert.InRange(crate.Position.Y, 0.24f, 0.28f);
    }

    /// <summary>
    /// At speed 80 the bullet moves 1.6 a step, so its centre goes from 4.8 to 6.4 and no step ends
    /// inside the wall, which spans 4.95 to 5.05. Without a sweep the wall is never touched.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_continuous_bodies_are_swept_against_thin_walls(bool continuous, bool passes)
    {
        using var world = new World();
        Block("wall", new Vector2(5f, 0f), new Vector2(0.1f, 4f));
        var bullet = Crate(new Vector2(0f, 0f), 0.1f);
        bullet.gravityScale = 0f;
        bullet.continuousCollision = continuous;
        bullet.velocity = new Vector2(80f, 0f);

        Steps(world, 10);

        Assert.Equal(passes, bullet.Position.X > 5f);
    }

    [Fact]
    public void Kinematic_bodies_move_by_velocity_or_arrive_exactly_by_move_position_and_carry_what_rests_on_them()
    {
        using var world = new World();
        Physics2DSystem.Current.Gravity = new Vector2(0f, -10f);
        var lift = Block("lift", new Vector2(0f, 0f), new Vector2(4f, 0.5f)).AddComponent<RigidBody2D>();
        lift.bodyType = BodyType2D.Kinematic;
        var crate = Crate(new Vector2(0f, 0.75f), 0.5f);
        Steps(world, 20);

        lift.velocity = new Vector2(1f, 0f);
        Steps(world, 50);
        Assert.Equal(1f, lift.Transform.Position.X, 0.01f);
        Assert.InRange(crate.Position.X, 0.75f, 1.01f); // friction takes it along after a short slip

        lift.velocity = Vector2.Zero;
        // The move is carried out by the next step. The lift must land on the target exactly and
        // be left with no velocity, or it would drift on during the steps that follow.
        lift.MovePosition(new Vector2(1f, 0.02f));
        Steps(world, 1);
        Assert.Equal(new Vector3(1f, 0.02f, 0f), lift.Transform.Position);
        Assert.Equal(Vector2.Zero, lift.velocity);
        Steps(world, 20);
        // The crate's centre sits half a lift (0.25) plus half a crate (0.25) above the lift's
        // centre at 0.02, so near 0.52.
        Assert.InRange(crate.Position.Y, 0.02f + 0.5f - 0.01f, 0.02f + 0.5f + 0.03f);
    }
}
