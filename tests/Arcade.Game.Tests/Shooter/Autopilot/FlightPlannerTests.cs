/*
 * Feeds FlightPlanner small hand-made fields and checks the target point it picks. Rock, Bolt and
 * Pickup build the objects, and Choose takes the ship's position, its velocity, the field and an
 * idle x to drift to when nothing else matters. Tests read the returned target together with what
 * the planner keeps about its last choice, such as ChosenDanger, ChosenIsClear and Costs. A
 * planner used for two situations is Reset in between, so the first choice cannot colour the
 * second.
 */
using System.Numerics;
using Arcade.Game.Shooter.Autopilot;

namespace Arcade.Game.Tests.Shooter.Autopilot;

public sealed class FlightPlannerTests
{
    private static readonly Vector3 Ship = new(0f, 0f, -2.5f);

    /// <summary>
    /// At the default speed a rock at z 1 reaches the ship's row at z -2.5 after 3.5 / 5 = 0.7 s,
    /// while one at z 10 needs 2.5 s. That difference separates the dodging cases from the aiming
    /// ones.
    /// </summary>
    private static FieldObject Rock(float x, float z, float speed = -5f, float half = 0.5f, float vx = 0f)
        => new() { Position = new Vector3(x, 0f, z), Velocity = new Vector3(vx, 0f, speed), HalfWidth = half, HalfDepth = half, Kind = FieldObjectKind.Hazard };

    private static FieldObject Bolt(float x, float z)
        => new() { Position = new Vector3(x, 0f, z), Velocity = new Vector3(0f, 0f, -9f), HalfWidth = 0.15f, HalfDepth = 0.15f, Kind = FieldObjectKind.Shot };

    private static FieldObject Pickup(float x, float z)
        => new() { Position = new Vector3(x, 0f, z), Velocity = new Vector3(0f, 0f, -2.5f), HalfWidth = 0.5f, HalfDepth = 0.5f, Kind = FieldObjectKind.Pickup };

    /// <summary>Where the threat is when it passes the ship's row, against where the ship will be.</summary>
    private static void AssertClear(Vector2 target, FieldObject o, FlightPlanner planner)
        => Assert.True(MathF.Abs(target.X - o.Position.X) >= o.HalfWidth + planner.ShipHalfWidth || target.Y < o.Position.Z - 6f,
            $"target {target} is in the path of the object at {o.Position}");

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.4f, 0f)]
    [InlineData(-1.2f, 1.5f)]
    [InlineData(4.3f, 1f)]
    public void A_hazard_about_to_arrive_is_dodged(float x, float z)
    {
        var planner = new FlightPlanner();
        var rock = Rock(x, z);
        // The idle x equals the ship's own x, so drifting home gives no reason to move and only
        // the danger can push the target aside.
        var target = planner.Choose(Ship with { X = x }, Vector3.Zero, [rock], idleX: x);
        AssertClear(target, rock, planner);
        Assert.Equal(0f, planner.ChosenDanger, 3);
    }

    [Fact]
    public void The_ship_threads_the_gap_between_three_streams_of_shots()
    {
        // A boss's three guns a little over two ship widths apart: only the middle of each gap is safe.
        var field = new List<FieldObject>();
        for (int k = 0; k < 4; k++)
        {
            // Each lane holds bolts at z -0.5, 0.7, 1.9 and 3.1, so waiting for one to pass does
            // not clear the lane.
            foreach (float x in new[] { -1.2f, 0f, 1.2f }) field.Add(Bolt(x, -0.5f + 1.2f * k));
        }
        var planner = new FlightPlanner();
        var target = planner.Choose(Ship with { X = 0.2f }, Vector3.Zero, field.ToArray(), idleX: 0f);
        Assert.True(planner.ChosenIsClear);
        // The gaps have their middles at x -0.6 and 0.6. A target within 0.47 of the centre would
        // still be too near the middle stream.
        Assert.True(MathF.Abs(target.X) > 0.47f, $"target {target}");
    }

    [Fact]
    public void A_ship_already_moving_does_not_slide_into_a_shot_beside_it()
    {
        // At full speed to the left, a shot just left of the ship: turning back is the only safe choice.
        var planner = new FlightPlanner();
        // The idle x of -3 lies beyond the shot, so both the ship's speed and its resting place
        // pull it the wrong way.
        var target = planner.Choose(Ship, new Vector3(-9f, 0f, 0f), [Bolt(-1f, -2.3f)], idleX: -3f);
        Assert.True(target.X > -0.3f, $"target {target}");
        Assert.True(planner.ChosenIsClear);
    }

    [Fact]
    public void A_homing_missile_is_outflown()
    {
        // Straight above and closing: standing still is a hit; the flight chosen must end clear.
        var missile = new FieldObject
        {
            Position = new Vector3(0f, 0f, 1.5f), Velocity = new Vector3(0f, 0f, -5.5f), HalfWidth = 0.15f, HalfDepth = 0.3f,
            Kind = FieldObjectKind.Shot, HomingTurn = 1.6f, HomingFocus = 3.5f,
        };
        var planner = new FlightPlanner();
        var target = planner.Choose(Ship, Vector3.Zero, [missile], idleX: 0f);
        // The last candidate is holding still. The missile is 4 units away and closes at 5.5 a
        // second, so it arrives in about 0.73 s, and the cost of staying must show that contact.
        Assert.True(planner.Costs[FlightPlanner.CandidateCount - 1] >= 40f, "holding still under the missile should cost a contact");
        Assert.True(planner.ChosenIsClear);
        Assert.True(MathF.Abs(target.X) > 0.5f, $"target {target}");
    }

    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(-3.5f, 0f, -3.5f)]
    // Moving sideways: the shot is aimed where the hazard will be when the shot gets there.
    [InlineData(-2f, 3f, -0.6f)]
    public void A_far_hazard_is_lined_up_to_be_shot(float x, float vx, float expected)
    {
        // In the moving case the hazard starts at x -2 and drifts at 3 a second. The expected -0.6
        // is 1.4 further on, which allows about 0.47 s for the shot to arrive.
        var target = new FlightPlanner().Choose(Ship, Vector3.Zero, [Rock(x, 10f, vx: vx)], idleX: 0f);
        Assert.InRange(target.X, expected - 0.4f, expected + 0.4f);
    }

    [Fact]
    public void The_side_guns_line_up_off_centre()
    {
        var planner = new FlightPlanner { GunLevel = 1 };
        // The idle x is the rock's own x, so an offset of 0.2 to 0.6 can only come from aiming
        // with a side gun.
        var target = planner.Choose(Ship, Vector3.Zero, [Rock(1f, 10f, half: 0.3f)], idleX: 1f);
        Assert.InRange(MathF.Abs(target.X - 1f), 0.2f, 0.6f);
    }

    [Fact]
    public void A_pickup_is_fetched_unless_a_hazard_is_about_to_arrive_in_its_lane()
    {
        var planner = new FlightPlanner();
        Assert.InRange(planner.Choose(Ship, Vector3.Zero, [Pickup(-2f, 6f)], idleX: 0f).X, -2.5f, -1.5f);

        planner.Reset();
        // Both rocks share the lane x -2 and reach the ship's row after 0.7 s and 1 s, so clearing
        // the first one sideways clears the second as well.
        var rocks = new[] { Rock(-2f, 1f, half: 0.8f), Rock(-2f, 2.5f, half: 0.8f) };
        var target = planner.Choose(Ship with { X = -2f }, Vector3.Zero, [Pickup(-2f, 6f), .. rocks], idleX: -2f);
        AssertClear(target, rocks[0], planner);
    }

    /// <summary>
    /// The line prints the flag in lower case, unlike the default text of a C# bool, and keeps
    /// negative numbers as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0, false, "summary: score=0 waves=1 lives=1 bosses_killed=0 game_over=false")]
    [InlineData(12345, 17, 0, 2, true, "summary: score=12345 waves=17 lives=0 bosses_killed=2 game_over=true")]
    [InlineData(-5, 0, -1, 3, true, "summary: score=-5 waves=0 lives=-1 bosses_killed=3 game_over=true")]
    public void The_summary_line_has_a_fixed_shape(int score, int waves, int lives, int bosses, bool over, string line)
        => Assert.Equal(line, new MatchSummary(score, waves, lives, bosses, over).ToString());
}
