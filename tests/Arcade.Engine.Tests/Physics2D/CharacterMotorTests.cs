/*
 * Drives a kinematic CharacterMotor2D through small levels and checks where it stops and what its
 * probes report. Tests make a World first, since the level builders take no world argument, then
 * place the pieces and move the motor. Run repeats the pair of Move and World.Step; some tests
 * call Move alone, because position and probe results can be read right after it. Several theories
 * ask for the same path in short steps and in one huge move, so stopping must not depend on step
 * length.
 */
using System.Numerics;
using Arcade.Engine.Physics2D;
using static Arcade.Engine.Tests.Physics2D.Level2D;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Engine.Tests.Physics2D;

public class CharacterMotorTests
{
    // Room used by most cases: a tiled floor with its top at y = 0 and a wall whose left face is at x = 2.5.
    private static (TilemapCollider2D Floor, SceneObject Wall) Room()
    {
        var floor = Floor(-10, 20);
        var wall = Block("wall", new Vector2(3f, 2f), new Vector2(1f, 4f));
        return (floor, wall);
    }

    /// <summary>
    /// perStep is a displacement, not a speed: it goes to Move as it is, and the 0.02 s only
    /// advances the world.
    /// </summary>
    private static void Run(World world, CharacterMotor2D motor, Vector2 perStep, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            motor.Move(perStep);
            world.Step(0.02f);
        }
    }

    /// <summary>
    /// There are 2.25 units of room, and the cases ask for 40 × 0.2 = 8 or for 12 at once, the
    /// latter ending behind the wall's far face at 3.5. The small downward part lets wall and
    /// ground be reported together.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 40)]  // walking into the wall step by step
    [InlineData(12f, 1)]    // one move far past it
    public void Walking_into_a_wall_stops_at_its_face(float dx, int steps)
    {
        using var world = new World();
        Room();
        var motor = Mover(new Vector2(0f, 0.01f));
        world.Step(0.02f);

        Run(world, motor, new Vector2(dx, -0.06f), steps);

        // The capsule is 0.5 wide, so its right side is 0.25 from the centre. The range allows a
        // gap of up to 0.05 but no overlap with the wall.
        float right = motor.Position.X + 0.25f;
        Assert.InRange(right, 2.45f, 2.5f);
        Assert.True(motor.HitWall);
        Assert.True(motor.IsGrounded);
        Assert.InRange(motor.Position.Y, -0.001f, 0.05f);
    }

    /// <summary>
    /// The feet start 3 above the floor, while the moves add up to 20 × 0.5 = 10 or to 50
    /// downwards, so the floor must cut both short.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 20)]
    [InlineData(-50f, 1)]
    public void Falling_lands_on_the_floor_with_all_probes_on_it(float dy, int steps)
    {
        using var world = new World();
        var (floor, _) = Room();
        var motor = Mover(new Vector2(0f, 3f));
        world.Step(0.02f);

        Run(world, motor, new Vector2(0f, dy), steps);

        Assert.InRange(motor.Position.Y, -0.001f, 0.05f);
        Assert.True(motor.IsGrounded);
        for (int i = 0; i < CharacterMotor2D.ProbeCount; i++) Assert.Same(floor, motor.GroundColliders[i]);
        Assert.True(motor.GroundHits[1].Normal.Y > 0.99f);
    }

    [Fact]
    public void Walking_on_along_the_floor_keeps_the_height_and_the_ground()
    {
        using var world = new World();
        Floor(-10, 20);
        var motor = Mover(new Vector2(-8f, 0.01f));
        world.Step(0.02f);
        for (int i = 0; i < 100; i++)
        {
            motor.Move(new Vector2(0.15f, -0.06f));
            world.Step(0.02f);
            // Checked after each of the 100 steps, so losing the ground for a single step fails
            // the test.
            Assert.True(motor.IsGrounded, $"step {i}");
            Assert.InRange(motor.Position.Y, -0.001f, 0.05f);
        }
        Assert.InRange(motor.Position.X, -8f + 15f - 0.01f, -8f + 15f + 0.01f);
    }

    /// <summary>
    /// With feet at 0.3 and a height of 1, the head is at 1.3, which leaves 0.3 to the floor and
    /// 0.3 to the ceiling at 1.6. A reach of 0.5 finds both, 0.2 finds neither.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.2f, false)] // the floor and the ceiling lie 0.3 away, out of reach
    public void Long_probes_find_floor_and_ceiling_well_beyond_the_moving_shape(float probe, bool reached)
    {
        using var world = new World();
        var floor = Floor(-10, 20);                                                  // top at y = 0
        var ceiling = Block("ceiling", new Vector2(0f, 2.1f), new Vector2(30f, 1f)); // underside at y = 1.6
        var motor = Mover(new Vector2(-5f, 0.3f));
        motor.GroundProbeDistance = probe;
        motor.CeilingProbeDistance = probe;
        world.Step(0.02f);

        // Short steps, so the body mostly stays inside its broad-phase box.
        for (int i = 0; i < 100; i++)
        {
            motor.Move(new Vector2(0.02f, 0f));
            world.Step(0.02f);
            Assert.Equal(reached, motor.IsGrounded);
            Assert.Equal(reached, motor.IsCeilinged);
            Assert.Same(reached ? floor : null, motor.GroundColliders[1]);
        }
        Assert.Equal(-3f, motor.Position.X, 3);
        // The moves have no vertical part, and finding ground with a long probe must not pull the
        // body down to it.
        Assert.Equal(0.3f, motor.Position.Y, 3);
        GC.KeepAlive(ceiling);
    }

    [Theory]
    [InlineData(0.3f, 20)]
    [InlineData(30f, 1)]
    public void Rising_into_a_ceiling_stops_below_it_and_reports_it(float dy, int steps)
    {
        using var world = new World();
        Room();
        Block("ceiling", new Vector2(0f, 2.5f), new Vector2(6f, 1f)); // underside at y = 2
        var motor = Mover(new Vector2(0f, 0.01f));
        world.Step(0.02f);
        Assert.False(motor.IsCeilinged);

        Run(world, motor, new Vector2(0f, dy), steps);

        // Position is at the feet, so adding the height of 1 gives the head.
        Assert.InRange(motor.Position.Y + 1f, 1.95f, 2f);
        Assert.True(motor.IsCeilinged);
        Assert.False(motor.IsGrounded);
    }

    [Fact]
    public void A_one_way_platform_lets_the_body_up_through_holds_it_and_lets_it_drop_through()
    {
        using var world = new World();
        var (floor, _) = Room();
        var platform = OneWay(new Vector2(0f, 2f), 4f); // top at y = 2.125
        var platformCollider = platform.GetComponent<Collider2D>();
        var motor = Mover(new Vector2(0f, 0.01f));
        world.Step(0.02f);

        // Up through from below: nothing stops the rise, and the platform is no ceiling.
        for (int i = 0; i < 12; i++)
        {
            motor.Move(new Vector2(0f, 0.3f));
            world.Step(0.02f);
            Assert.False(motor.IsCeilinged, $"rise {i}");
        }
        Assert.True(motor.Position.Y > 2.125f + 1f);

        // Down onto it: it holds.
        Run(world, motor, new Vector2(0f, -0.2f), 20);
        Assert.InRange(motor.Position.Y, 2.124f, 2.175f);
        Assert.True(motor.IsGrounded);
        for (int i = 0; i < CharacterMotor2D.ProbeCount; i++) Assert.Same(platformCollider, motor.GroundColliders[i]);

        // Standing on it for a while changes nothing.
        Run(world, motor, new Vector2(0f, -0.06f), 50);
        Assert.InRange(motor.Position.Y, 2.124f, 2.175f);

        // Let through: it drops to the floor, and keeps falling after the let-through ran out half-way.
        platform.LetThrough(motor.Body, 0.05f);
        // The 0.05 s run out after two or three steps, when the feet are only about 0.3 below the
        // top and the body still overlaps the platform. The rest of the 40 × 0.1 = 4 units must
        // still take it to the floor.
        Run(world, motor, new Vector2(0f, -0.1f), 40);
        Assert.InRange(motor.Position.Y, -0.001f, 0.05f);
        Assert.Same(floor, motor.GroundColliders[1]);
    }

    [Fact]
    public void Letting_everyone_through_ends_at_its_time()
    {
        using var world = new World();
        var platform = OneWay(new Vector2(0f, 0f), 4f);
        world.Step(0.02f);
        platform.LetThrough(0.1f);
        Assert.True(platform.IsLetThrough(null));
        Steps(world, 6);
        Assert.False(platform.IsLetThrough(null));
    }

    [Fact]
    public void Ground_probes_report_each_collider_under_them()
    {
        using var world = new World();
        var left = Block("left", new Vector2(-1f, -0.5f), new Vector2(2f, 1f));        // top at 0, right edge at x = 0
        var right = OneWay(new Vector2(1f, -0.125f), 2f).GetComponent<Collider2D>();   // top at 0, from x = 0
        // At x = -0.5 the capsule reaches from -0.75 to -0.25, so all three probes are over the
        // left block.
        var motor = Mover(new Vector2(-0.5f, 0.01f));
        world.Step(0.02f);

        motor.Move(new Vector2(0f, -0.05f));
        Assert.Equal(new Collider2D?[] { left.GetComponent<Collider2D>(), left.GetComponent<Collider2D>(), left.GetComponent<Collider2D>() }, motor.GroundColliders.ToArray());

        // Now it spans -0.15 to 0.35 across the seam at x = 0: only the left probe, index 0, is
        // still over the left block.
        motor.Teleport(new Vector2(0.1f, 0.01f));
        motor.Move(new Vector2(0f, -0.05f));
        Assert.Same(left.GetComponent<Collider2D>(), motor.GroundColliders[0]);
        Assert.Same(right, motor.GroundColliders[1]);
        Assert.Same(right, motor.GroundColliders[2]);

        motor.Teleport(new Vector2(3f, 2f));
        motor.Move(new Vector2(0f, -0.05f));
        Assert.False(motor.IsGrounded);
        // Slots must go back to null when nothing is below, not keep the colliders of the last
        // move.
        Assert.Equal(new Collider2D?[3], motor.GroundColliders.ToArray());
    }

    [Fact]
    public void Layers_outside_the_mask_do_not_block()
    {
        using var world = new World();
        Floor(-10, 20);
        Block("glass", new Vector2(2f, 1f), new Vector2(1f, 2f), layer: 4);
        var motor = Mover(new Vector2(0f, 0.01f));
        // All bits but bit 4, so the glass at x = 1.5 to 2.5 is skipped and the move of 4 goes
        // through.
        motor.LayerMask = ~(1 << 4);
        world.Step(0.02f);

        motor.Move(new Vector2(4f, 0f));

        Assert.InRange(motor.Position.X, 3.99f, 4.01f);
    }

    [Fact]
    public void A_crate_blocks_the_mover()
    {
        using var world = new World();
        Floor(-10, 20);
        Crate(new Vector2(2f, 0.5f));
        var motor = Mover(new Vector2(0f, 0.01f));
        Steps(world, 10);

        // No step follows the move, so the crate gets no time to be pushed away; it stands with
        // its left face at 1.5.
        motor.Move(new Vector2(4f, 0f));

        Assert.InRange(motor.Position.X + 0.25f, 1.45f, 1.5f);
    }

    [Fact]
    public void The_motor_climbs_a_gentle_slope_and_stays_on_it()
    {
        using var world = new World();
        var ramp = SceneObject.Create("ramp").AddComponent<EdgeCollider2D>();
        ramp.points = new[] { new Vector2(-5f, 0f), new Vector2(0f, 0f), new Vector2(10f, 4f) }; // about 22°
        var motor = Mover(new Vector2(-2f, 0.02f));
        world.Step(0.02f);

        Run(world, motor, new Vector2(0.1f, -0.06f), 60);

        float x = motor.Position.X;
        Assert.True(x > 2f, $"got to {x}"); // the slide trades some speed for height, and gravity pulls back down the slope
        // The ramp rises 4 over 10, so x = 3 lies at 1.2. The round bottom touches a slope beside
        // its centre, which puts the feet a little above the line: about 0.02 for a radius of
        // 0.25.
        float ground = x * 0.4f;
        Assert.InRange(motor.Position.Y, ground - 0.01f, ground + 0.15f);
        Assert.True(motor.IsGrounded);
    }
}
