/*
 * Checks LanePlanner, which picks only a sideways position: Choose takes the ship's position, the
 * field and an idle x, and returns one x. Unlike the FlightPlanner tests, these pass no ship
 * velocity and give objects no depth. Rock and Pickup build the field, and each test compares the
 * returned x with the lanes the objects occupy.
 */
using System.Numerics;
using Arcade.Game.Shooter.Autopilot;

namespace Arcade.Game.Tests.Shooter.Autopilot;

public sealed class LanePlannerTests
{
    private static readonly Vector3 Ship = new(0f, 0f, -1f);

    private static FieldObject Rock(float x, float z, float speed = -5f, float halfWidth = 0.5f)
        => new() { Position = new Vector3(x, 0f, z), Velocity = new Vector3(0f, 0f, speed), HalfWidth = halfWidth, Kind = FieldObjectKind.Hazard };

    private static FieldObject Pickup(float x, float z)
        => new() { Position = new Vector3(x, 0f, z), Velocity = new Vector3(0f, 0f, -3f), HalfWidth = 0.4f, Kind = FieldObjectKind.Pickup };

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.8f, 1.5f)]
    [InlineData(-1.2f, 3f)]
    public void A_hazard_about_to_arrive_is_dodged(float x, float z)
    {
        var planner = new LanePlanner();
        float target = planner.Choose(Ship, [Rock(x, z)], idleX: 0f);
        // The 0.5 is the default half width in Rock and must change with it; adding the ship's
        // half width gives the distance at which the two just touch.
        Assert.True(MathF.Abs(target - x) >= 0.5f + planner.ShipHalfWidth, $"target {target} is in the path of the hazard at {x}");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-3.5f)]
    public void A_far_hazard_is_lined_up_to_be_shot(float x)
    {
        float target = new LanePlanner().Choose(Ship, [Rock(x, 12f)], idleX: 0f);
        Assert.InRange(target, x - 0.5f, x + 0.5f);
    }

    [Fact]
    public void A_pickup_is_fetched_unless_a_hazard_is_about_to_arrive_in_its_lane()
    {
        var planner = new LanePlanner();
        Assert.InRange(planner.Choose(Ship, [Pickup(-2f, 6f)], idleX: 0f), -2.5f, -1.5f);

        planner.Reset();
        // Both rocks arrive after 2.5 / 5 = 0.5 s. The midpoint x -1 is exactly 1 from each and
        // fails the strict test, so only targets left of -3 or right of 1 pass.
        float target = planner.Choose(Ship, [Pickup(-2f, 6f), Rock(-2f, 1.5f), Rock(0f, 1.5f)], idleX: 0f);
        Assert.True(MathF.Abs(target + 2f) > 1f && MathF.Abs(target) > 1f, $"target {target}");
    }

    [Fact]
    public void Hazards_behind_the_ship_and_beyond_the_look_ahead_are_ignored()
    {
        var planner = new LanePlanner();
        // One rock is 2 units behind the ship, the other 41 ahead. Aiming at the far one would
        // pull the result towards 0.2, so an exact 0 shows that neither counted.
        float target = planner.Choose(Ship, [Rock(0f, -3f), Rock(0.2f, 40f)], idleX: 0f);
        Assert.Equal(0f, target, 3);
    }

    [Theory]
    [InlineData(0, 1, 1, 0, false, "summary: score=0 waves=1 lives=1 bosses_killed=0 game_over=false")]
    [InlineData(12345, 17, 0, 2, true, "summary: score=12345 waves=17 lives=0 bosses_killed=2 game_over=true")]
    [InlineData(-5, 0, -1, 3, true, "summary: score=-5 waves=0 lives=-1 bosses_killed=3 game_over=true")]
    public void The_summary_line_has_a_fixed_shape(int score, int waves, int lives, int bosses, bool over, string line)
        => Assert.Equal(line, new MatchSummary(score, waves, lives, bosses, over).ToString());
}
