/*
 * Draws small levels as strings, gives a RoutePlanner one view of the runner on them and checks
 * the command it answers with. Planner turns the strings into a grid, Running makes a view of a
 * hero running right, and the tests adjust that view before passing it to Decide together with
 * crate and enemy positions; the crate tests also ask ShouldPush and CrateLeftBehind directly. No
 * world is stepped, so where time matters a test calls Decide repeatedly and edits the view by
 * hand. The planner remembers things between calls, so such a test must keep to one planner.
 */
using System.Numerics;
using Arcade.Game.Platformer.Autopilot;

namespace Arcade.Game.Tests.Platformer.Autopilot;

/// <summary>The runner's decisions on small grids: when a crate is pushed, left behind or climbed, where a jump is
/// pressed and where a drop is walked off, and which enemy gets the sword and which the gun.</summary>
public sealed class RoutePlannerTests
{
    // Floor top at y = 1; a wall five high (top y = 6) from x = 15.
    private static readonly string[] CliffRows =
    [
        "....................",
        "...............#####",
        "...............#####",
        "...............#####",
        "...............#####",
        "...............#####",
        "####################",
    ];

    /// <summary>
    /// The grid starts at (0, 0) with one unit per character and the last string lowest, so the
    /// bottom row covers y 0 to 1 and the character at index n covers x from n to n + 1. Positions
    /// in the tests can be read straight off the drawings.
    /// </summary>
    private static RoutePlanner Planner(params string[] rows) => new(TerrainGrid.FromRows(Vector2.Zero, rows));

    [Theory]
    [InlineData(10.5f, true)]   // the crate can go up to the cliff
    [InlineData(14.5f, false)]  // it is there already: climb it
    public void A_crate_is_pushed_only_while_it_is_short_of_a_wall_too_tall_to_jump(float crateX, bool push)
    {
        // The hero stands 1.8 behind the crate's centre, facing right. The cliff's face is at x =
        // 15, so a crate at 10.5 has room to travel while one at 14.5 already fills the last cell
        // before it.
        var planner = Planner(CliffRows);
        Assert.Equal(push, planner.ShouldPush(new Vector2(crateX - 1.8f, 1f), 1, new Vector2(crateX, 1.5f)));
    }

    [Theory]
    [InlineData("a wall a jump clears", new[] { "....................", "...............#####", "####################" })]
    [InlineData("a gap before the wall", new[] { "...............#####", "...............#####", "...............#####", "############...#####" })]
    public void A_crate_with_no_tall_wall_to_reach_is_jumped_over_not_pushed(string what, string[] rows)
    {
        // In the first grid the wall is one unit high, so it needs no crate. In the second the
        // wall is three high, but the floor stops at x = 12 and a pushed crate would meet the gap
        // before the wall at x = 15.
        var planner = Planner(rows);
        Assert.False(planner.ShouldPush(new Vector2(8.7f, 1f), 1, new Vector2(10.5f, 1.5f)), what);
        // Moved up to 1.2 from the crate's centre, near enough that the hop is due in this very
        // call.
        var view = Running(new Vector2(9.3f, 1f), goalX: 40f);
        Assert.True(planner.Decide(in view, [new Vector2(10.5f, 1.5f)], []).Jump, $"{what}: no hop over the crate");
    }

    [Theory]
    [InlineData(12f, 1f, 8.5f, true)]    // past the crate, facing the cliff: go back for it
    [InlineData(8.5f, 2f, 8.5f, true)]   // standing on it: still back, to push it from behind
    [InlineData(6f, 1f, 8.5f, false)]    // behind the crate already: push on
    [InlineData(15f - 0.31f, 1f, 14.5f, false)] // it is at the cliff: nothing to fetch
    public void Past_the_crate_a_tall_wall_needs_the_runner_turns_back_for_it(float heroX, float heroY, float crateX, bool back)
    {
        var planner = Planner(CliffRows);
        // A y of 2 is the top of a crate resting on the floor at y = 1, which is how the second
        // case puts the hero on it.
        Assert.Equal(back, planner.CrateLeftBehind(new Vector2(heroX, heroY), 1, [new Vector2(crateX, 1.5f)]));
    }

    [Fact]
    public void Leaning_on_a_crate_at_the_cliff_it_steps_back_then_jumps_onto_it()
    {
        var planner = Planner(CliffRows);
        var crate = new Vector2(14.5f, 1.5f);
        var view = Running(new Vector2(13.7f, 1f), goalX: 40f);
        // Pushing is true for the first call only; it is cleared in the loop because a hero who
        // steps back no longer leans on the crate. The position stays as it is, so the later
        // answers do not depend on real movement.
        view.Pushing = true;
        var moves = new List<int>();
        bool jumped = false;
        for (int f = 0; f < 12 && !jumped; f++)
        {
            var cmd = planner.Decide(in view, [crate], []);
            moves.Add(cmd.Move);
            jumped = cmd.Jump;
            view.Pushing = false;
        }
        Assert.True(jumped, $"never jumped; moves {string.Join(",", moves)}");
        // A jump alone is not enough: at least one command up to the jump must have moved left,
        // away from the cliff.
        Assert.Contains(-1, moves);
    }

    [Theory]
    [InlineData("spikes in a pit", new[] { "........^^^.........", "########...#########" }, 7.55f, 1f, true)]
    [InlineData("spikes further on", new[] { "........^^^.........", "########...#########" }, 6.9f, 1f, false)]
    [InlineData("a pit with ground across", new[] { "#########...########", "#########...########", "#########...########", "####################" }, 8.55f, 4f, true)]
    [InlineData("a drop with nothing across", new[] { "#########...........", "#########...........", "#########...........", "####################" }, 8.55f, 4f, false)]
    public void Edges_are_jumped_over_hazards_and_pits_and_walked_off_otherwise(string what, string[] rows, float heroX, float heroY, bool jump)
    {
        // The first two grids have their edge at x = 8, so 7.55 is 0.45 short of it and jumps,
        // while 6.9 is 1.1 short and runs on. The other two have it at x = 9 with the hero 0.45
        // short; only ground on the far side, from x = 12, makes that a jump.
        var planner = Planner(rows);
        var view = Running(new Vector2(heroX, heroY), goalX: 19f);
        var cmd = planner.Decide(in view, [], []);
        Assert.True(cmd.Jump == jump, $"{what}: jump {cmd.Jump}, action {planner.Action}");
        Assert.Equal(1, cmd.Move);
    }

    [Fact]
    public void Once_off_the_ground_the_jump_is_held_while_it_rises_and_let_go_for_the_next_press()
    {
        var planner = Planner("....................", "####################");
        var view = Running(new Vector2(2f, 1f), goalX: 2f);
        view.Goal = new Vector2(2f, 4f); // straight above: jump for it
        Assert.True(planner.Decide(in view, [], []).Jump);
        view.Grounded = false;
        view.Velocity = new Vector2(0f, 12f);
        Assert.True(planner.Decide(in view, [], []).Jump);
        // Falling now, so the button is released. Without that the button would still be down on
        // landing, and the next jump would not count as a new press.
        view.Velocity = new Vector2(0f, -3f);
        Assert.False(planner.Decide(in view, [], []).Jump);
        view.Grounded = true;
        Assert.True(planner.Decide(in view, [], []).Jump);
    }

    [Fact]
    public void Right_above_a_goal_on_a_plank_it_holds_down_and_jumps_to_drop_through()
    {
        // The plank row covers y 2 to 3, so feet at y = 3 stand on it and the goal at y = 1 is on
        // the floor right below.
        var planner = Planner("....................", "....======..........", "....................", "####################");
        var view = Running(new Vector2(6.2f, 3f), goalX: 6.2f);
        view.Goal = new Vector2(6.2f, 1f);
        // Down alone first, so the hero crouches; then the jump press that drops it.
        var first = planner.Decide(in view, [], []);
        Assert.True(first.Down && !first.Jump, $"down {first.Down}, jump {first.Jump}");
        bool jumped = false;
        // The view is the same in every call, so the jump can only come from what the planner
        // remembers of earlier ones. Down has to stay held throughout, the jump frame included.
        for (int f = 0; f < 20 && !jumped; f++)
        {
            var cmd = planner.Decide(in view, [], []);
            Assert.True(cmd.Down);
            jumped = cmd.Jump;
        }
        Assert.True(jumped, "never pressed jump");
    }

    [Theory]
    [InlineData("close ahead", 6.2f, 1f, 0, true, false)]
    [InlineData("close behind: turn first", 3.8f, 1f, -1, false, false)]
    [InlineData("far ahead", 11f, 1f, 0, false, true)]
    [InlineData("far ahead beyond a wall", 16f, 1f, 1, false, false)]
    [InlineData("up on a ledge", 6.2f, 4f, 1, false, false)]
    public void Enemies_near_get_the_sword_and_those_further_ahead_the_gun(string what, float enemyX, float enemyY, int move, bool melee, bool shoot)
    {
        // The wall fills x 14 to 15 up to y = 3, between the hero at x = 5 and the enemy at 16, so
        // that enemy is ignored and the hero runs on. An enemy at 11 is 6 ahead with a clear line
        // and is shot from a standstill.
        var planner = Planner(
            "....................",
            "..............#.....",
            "..............#.....",
            "####################");
        var view = Running(new Vector2(5f, 1f), goalX: 19f);
        var cmd = planner.Decide(in view, [], [new Vector2(enemyX, enemyY)]);
        Assert.True(cmd.Melee == melee && cmd.Shoot == shoot && cmd.Move == move, $"{what}: melee {cmd.Melee}, shoot {cmd.Shoot}, move {cmd.Move}");
    }

    /// <summary>
    /// The goal is put at the height of the feet, so a test that wants it above or below must set
    /// Goal afterwards.
    /// </summary>
    private static RunnerView Running(Vector2 feet, float goalX) => new()
    {
        Feet = feet,
        Velocity = new Vector2(8f, -3f),
        Grounded = true,
        Facing = 1f,
        Goal = new Vector2(goalX, feet.Y),
    };
}
