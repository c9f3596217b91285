/*
 * Checks a route planner's decisions without running any physics: each test draws a small terrain
 * grid from text rows, describes the hero by hand and reads back the answer. Decide takes a view
 * of the hero with the crates, enemies and, in some tests, moving platforms, and returns one
 * command; ShouldPush and CrateLeftBehind answer the crate questions directly. The planner
 * remembers things between calls, so where a test calls it repeatedly the order of the calls
 * matters. Nothing moves by itself: a test that needs the hero elsewhere, airborne or falling
 * writes that into the view before the next call.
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
    /// The last string is the lowest row and the origin is zero, so a character's column is its x
    /// and the bottom row fills y 0 to 1. In the rows, # is solid, = is a plank that can be jumped
    /// up through, ^ is a spike and a dot is empty.
    /// </summary>
    private static RoutePlanner Planner(params string[] rows) => new(TerrainGrid.FromRows(Vector2.Zero, rows));

    /// <summary>
    /// The wall starts at x = 15. A crate at 10.5 still has ground to cover, while one at 14.5
    /// touches the wall if it is one unit wide (14.5 + 0.5 = 15), so it is in place to serve as a
    /// step and pushing must stop.
    /// </summary>
    [Theory]
    [InlineData(10.5f, true)]   // the crate can go up to the cliff
    [InlineData(14.5f, false)]  // it is there already: climb it
    public void A_crate_is_pushed_only_while_it_is_short_of_a_wall_too_tall_to_jump(float crateX, bool push)
    {
        var planner = Planner(CliffRows);
        Assert.Equal(push, planner.ShouldPush(new Vector2(crateX - 1.8f, 1f), 1, new Vector2(crateX, 1.5f)));
    }

    /// <summary>
    /// Two different reasons not to push. In the first grid the wall is one high, from y = 1 to 2;
    /// in the second it is three high, but the floor is missing from x = 12 to 15, so a pushed
    /// crate would fall in before it got there.
    /// </summary>
    [Theory]
    [InlineData("a wall a jump clears", new[] { "....................", "...............#####", "####################" })]
    [InlineData("a gap before the wall", new[] { "...............#####", "...............#####", "...............#####", "############...#####" })]
    public void A_crate_with_no_tall_wall_to_reach_is_jumped_over_not_pushed(string what, string[] rows)
    {
        var planner = Planner(rows);
        Assert.False(planner.ShouldPush(new Vector2(8.7f, 1f), 1, new Vector2(10.5f, 1.5f)), what);
        // Refusing to push is half the answer: 1.2 units short of the crate's centre the planner
        // must also press jump, or the crate would simply block the way.
        var view = Running(new Vector2(9.3f, 1f), goalX: 40f);
        Assert.True(planner.Decide(in view, [new Vector2(10.5f, 1.5f)], []).Jump, $"{what}: no hop over the crate");
    }

    /// <summary>
    /// The last row puts the hero at 14.69, 0.19 past the crate's centre, so position alone would
    /// say turn back. It is the crate's place against the cliff that makes the answer false.
    /// </summary>
    [Theory]
    [InlineData(12f, 1f, 8.5f, true)]    // past the crate, facing the cliff: go back for it
    [InlineData(8.5f, 2f, 8.5f, true)]   // standing on it: still back, to push it from behind
    [InlineData(6f, 1f, 8.5f, false)]    // behind the crate already: push on
    [InlineData(15f - 0.31f, 1f, 14.5f, false)] // it is at the cliff: nothing to fetch
    public void Past_the_crate_a_tall_wall_needs_the_runner_turns_back_for_it(float heroX, float heroY, float crateX, bool back)
    {
        var planner = Planner(CliffRows);
        Assert.Equal(back, planner.CrateLeftBehind(new Vector2(heroX, heroY), 1, [new Vector2(crateX, 1.5f)]));
    }

    /// <summary>
    /// The feet stay at 13.7 and Pushing is set for the first call alone, so the step back and the
    /// jump after it have to come from what the planner remembers of that first frame. Twelve
    /// frames are the limit for finishing both.
    /// </summary>
    [Fact]
    public void Leaning_on_a_crate_at_the_cliff_it_steps_back_then_jumps_onto_it()
    {
        var planner = Planner(CliffRows);
        var crate = new Vector2(14.5f, 1.5f);
        var view = Running(new Vector2(13.7f, 1f), goalX: 40f);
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
        // The list includes the move of the frame that jumped, so this asks for a step back at or
        // before the press.
        Assert.Contains(-1, moves);
    }

    /// <summary>
    /// In the first two rows the floor ends at x = 8: from 7.55, 0.45 short, the hero jumps, but
    /// from 6.9, 1.1 short, it keeps running. The last two have their floor top at y = 4 and the
    /// edge at x = 9. Ground at the same height resumes at x = 12 in one; the other offers just the
    /// lower floor at y = 1, which is a drop to walk off.
    /// </summary>
    [Theory]
    [InlineData("spikes in a pit", new[] { "........^^^.........", "########...#########" }, 7.55f, 1f, true)]
    [InlineData("spikes further on", new[] { "........^^^.........", "########...#########" }, 6.9f, 1f, false)]
    [InlineData("a pit with ground across", new[] { "#########...########", "#########...########", "#########...########", "####################" }, 8.55f, 4f, true)]
    [InlineData("a drop with nothing across", new[] { "#########...........", "#########...........", "#########...........", "####################" }, 8.55f, 4f, false)]
    public void Edges_are_jumped_over_hazards_and_pits_and_walked_off_otherwise(string what, string[] rows, float heroX, float heroY, bool jump)
    {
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
        // Rising at 12 keeps the key down and falling at -3 lets it go. The release matters
        // because a key that never comes up cannot be pressed again, and the last call, back on
        // the ground, needs a new press.
        view.Grounded = false;
        view.Velocity = new Vector2(0f, 12f);
        Assert.True(planner.Decide(in view, [], []).Jump);
        view.Velocity = new Vector2(0f, -3f);
        Assert.False(planner.Decide(in view, [], []).Jump);
        view.Grounded = true;
        Assert.True(planner.Decide(in view, [], []).Jump);
    }

    /// <summary>
    /// The view still says grounded after the press, just as it would after a landing. SameStep is
    /// all that changes between the first two calls, so it has to tell the planner that its press
    /// is still waiting to be used and must not be dropped.
    /// </summary>
    [Fact]
    public void A_jump_press_no_physics_step_has_seen_yet_stays_held()
    {
        var planner = Planner("....................", "####################");
        var view = Running(new Vector2(2f, 1f), goalX: 2f);
        view.Goal = new Vector2(2f, 4f);
        Assert.True(planner.Decide(in view, [], []).Jump);
        // Frames with no step in between see the hero still standing: the key stays down for the step that takes off.
        view.SameStep = true;
        Assert.True(planner.Decide(in view, [], []).Jump);
        Assert.True(planner.Decide(in view, [], []).Jump);
        view.SameStep = false;
        view.Grounded = false;
        view.Velocity = new Vector2(0f, 12f);
        Assert.True(planner.Decide(in view, [], []).Jump);
    }

    /// <summary>
    /// The wall is six high with its top at y = 7, and the plank's top is at y = 4 from x = 8 to
    /// 12. The plank is the step between the floor and the goal at y = 9, although it lies away
    /// from the goal.
    /// </summary>
    [Fact]
    public void Down_beside_a_tall_wall_with_the_way_on_high_above_it_goes_back_to_the_plank_behind_and_jumps_on_it()
    {
        var planner = Planner(
            "....................",
            "...............#####",
            "...............#####",
            "...............#####",
            "........====...#####",
            "...............#####",
            "...............#####",
            "####################");
        var goal = new Vector2(30f, 9f); // past the wall, higher than its top
        // Each call builds a fresh view but shares the planner, so the plank picked from the first
        // position is still remembered at the later ones. Reordering the calls below would change
        // what they test.
        RunnerCommand At(float x)
        {
            var view = Running(new Vector2(x, 1f), goalX: goal.X);
            view.Goal = goal;
            return planner.Decide(in view, [], []);
        }
        Assert.Equal(-1, At(14.2f).Move);
        Assert.Equal(-1, At(12.6f).Move);
        // Further from the wall than it looks for planks by it, the plank chosen is still the one it heads for.
        Assert.Equal(1, At(9.8f).Move);
        // This is 0.6 inside the plank's right end at x = 12, the end nearest the wall. The hero
        // is already underneath, so the jump goes straight up through it with no sideways move.
        var under = At(11.4f);
        Assert.True(under.Jump && under.Move == 0, $"move {under.Move}, jump {under.Jump}");
    }

    /// <summary>
    /// The plank's top is at y = 3 from x = 4 to 10, and the goal lies on the floor directly below
    /// the hero, so walking either way would lead off the goal's x.
    /// </summary>
    [Fact]
    public void Right_above_a_goal_on_a_plank_it_holds_down_and_jumps_to_drop_through()
    {
        var planner = Planner("....................", "....======..........", "....................", "####################");
        var view = Running(new Vector2(6.2f, 3f), goalX: 6.2f);
        view.Goal = new Vector2(6.2f, 1f);
        // Down alone first, so the hero crouches; then the jump press that drops it.
        var first = planner.Decide(in view, [], []);
        Assert.True(first.Down && !first.Jump, $"down {first.Down}, jump {first.Jump}");
        bool jumped = false;
        // Down must be held on each frame up to and including the one that presses jump, since a
        // jump without it would go up instead of through. Twenty frames cap the wait.
        for (int f = 0; f < 20 && !jumped; f++)
        {
            var cmd = planner.Decide(in view, [], []);
            Assert.True(cmd.Down);
            jumped = cmd.Jump;
        }
        Assert.True(jumped, "never pressed jump");
    }

    /// <summary>
    /// The hero stands at x = 5 facing right. An enemy 1.2 ahead gets the sword; one 1.2 behind
    /// needs a turn first, as a swing would go the wrong way. One 6 ahead in the open is shot at,
    /// but at 16 the wall at x = 14 is in between. The one 3 units higher is out of line for both
    /// weapons, so the hero runs on.
    /// </summary>
    [Theory]
    [InlineData("close ahead", 6.2f, 1f, 0, true, false)]
    [InlineData("close behind: turn first", 3.8f, 1f, -1, false, false)]
    [InlineData("far ahead", 11f, 1f, 0, false, true)]
    [InlineData("far ahead beyond a wall", 16f, 1f, 1, false, false)]
    [InlineData("up on a ledge", 6.2f, 4f, 1, false, false)]
    public void Enemies_near_get_the_sword_and_those_further_ahead_the_gun(string what, float enemyX, float enemyY, int move, bool melee, bool shoot)
    {
        var planner = Planner(
            "....................",
            "..............#.....",
            "..............#.....",
            "####################");
        var view = Running(new Vector2(5f, 1f), goalX: 19f);
        var cmd = planner.Decide(in view, [], [new Vector2(enemyX, enemyY)]);
        Assert.True(cmd.Melee == melee && cmd.Shoot == shoot && cmd.Move == move, $"{what}: melee {cmd.Melee}, shoot {cmd.Shoot}, move {cmd.Move}");
    }

    // Floor top at y = 1 up to x = 8 and again from x = 20; spikes between, twelve across: too wide to jump.
    private static readonly string[] WideSpikesRows =
    [
        "....................................",
        "........^^^^^^^^^^^^................",
        "########............################",
    ];

    /// <summary>
    /// A moving platform is given as centre x, top y and half width. Centred at 15 its near edge is
    /// at 13.5, 5.8 from the hero at 7.7; centred at 10 that edge is at 8.5, just 0.8 away, and the
    /// jump is on.
    /// </summary>
    [Theory]
    [InlineData("far off: wait at the edge", 15f, false)]
    [InlineData("come close: jump on", 10f, true)]
    public void At_a_gap_too_wide_to_jump_it_waits_for_the_moving_platform_and_jumps_on_when_it_is_close(string what, float platformX, bool jump)
    {
        var planner = Planner(WideSpikesRows);
        var view = Running(new Vector2(7.7f, 1f), goalX: 34f);
        var cmd = planner.Decide(in view, [], [], [new Vector3(platformX, 1.4f, 1.5f)]);
        Assert.True(cmd.Jump == jump, $"{what}: jump {cmd.Jump}, move {cmd.Move}, action {planner.Action}");
        // The hero is 0.3 from the edge of the floor at x = 8, so waiting has to mean no move at
        // all.
        if (!jump) Assert.Equal(0, cmd.Move);
    }

    /// <summary>
    /// The hero stands 1.2 right of the platform's centre, 0.3 inside its edge. With the centre at
    /// 12 it is at 13.2, 6.8 short of the ground at x = 20; with 17.5 it is at 18.7, 1.3 short.
    /// While it rides, a move to the right would take it over the edge, so standing or moving left
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData("the far side out of reach: ride", 12f, false)]
    [InlineData("the far side in reach: jump off towards it", 17.5f, true)]
    public void On_a_moving_platform_it_rides_until_the_far_ground_is_in_reach(string what, float platformX, bool jump)
    {
        var planner = Planner(WideSpikesRows);
        var view = Running(new Vector2(platformX + 1.2f, 1.4f), goalX: 34f);
        var cmd = planner.Decide(in view, [], [], [new Vector3(platformX, 1.4f, 1.5f)]);
        Assert.True(cmd.Jump == jump, $"{what}: jump {cmd.Jump}, move {cmd.Move}, action {planner.Action}");
        if (jump) Assert.Equal(1, cmd.Move);
        else Assert.True(cmd.Move <= 0, "it walked off the platform");
    }

    [Fact]
    public void A_lift_beside_a_wall_too_tall_to_jump_is_waited_for_ridden_up_and_stepped_off_at_the_top()
    {
        // A wall six high from x = 12; the lift (3 wide) rises beside it between x = 8 and 11.
        var planner = Planner(
            "....................",
            "............########",
            "............########",
            "............########",
            "............########",
            "............########",
            "............########",
            "####################");
        // At 11.5 the hero is in the one-unit slot between the lift's right edge at x = 11 and the
        // wall at 12, with the lift's top up at y = 5. The one way to keep clear of it is to the
        // left.
        var view = Running(new Vector2(11.5f, 1f), goalX: 18f);
        var up = planner.Decide(in view, [], [], [new Vector3(9.5f, 5f, 1.5f)]);
        Assert.True(up.Move < 0 && !up.Jump, $"with the lift up it stays clear of it: move {up.Move}, jump {up.Jump}");
        // Now the hero is 0.8 left of the lift's edge at x = 8, and the lift's top is 0.3 above
        // the floor, low enough to walk onto.
        view.Feet = new Vector2(7.2f, 1f);
        var down = planner.Decide(in view, [], [], [new Vector3(9.5f, 1.3f, 1.5f)]);
        Assert.True(down.Move > 0, $"with the lift down it steps on: move {down.Move}, action {planner.Action}");
        view.Feet = new Vector2(9.5f, 4f);
        var riding = planner.Decide(in view, [], [], [new Vector3(9.5f, 4f, 1.5f)]);
        Assert.False(riding.Jump, "jumped off half-way up");
        // The wall's top is at y = 7, now 0.2 above the feet, so walking right gets onto it. At y
        // = 4 it was still 3 units up, too early to leave.
        view.Feet = new Vector2(9.5f, 6.8f);
        var top = planner.Decide(in view, [], [], [new Vector3(9.5f, 6.8f, 1.5f)]);
        Assert.Equal(1, top.Move);
    }

    [Fact]
    public void Up_to_a_goal_high_above_it_goes_plank_by_plank()
    {
        // Planks with tops at y = 4 (x 4..7) and y = 7 (x 9..12); the goal on the upper one.
        var planner = Planner(
            "....................",
            ".........====.......",
            "....................",
            "....................",
            "....====............",
            "....................",
            "....................",
            "####################");
        var view = Running(new Vector2(2f, 1f), goalX: 10.5f);
        view.Goal = new Vector2(10.5f, 7.5f);
        var cmd = planner.Decide(in view, [], []);
        Assert.True(cmd.Move > 0 && !cmd.Jump, $"first under the low plank: move {cmd.Move}, jump {cmd.Jump}");
        view.Feet = new Vector2(7.4f, 1f); // under its end nearest the goal
        Assert.True(planner.Decide(in view, [], []).Jump, "no jump up through the low plank");
        // The hero is put on the plank by hand, so the planner never sees the flight and landing
        // between the two presses. The reset keeps the jump just pressed from colouring the next
        // decision.
        planner.Reset();
        // The low plank ends at x = 8, 0.2 ahead, and the high one starts at x = 9, three units
        // further up. The jump therefore needs a move to the right as well.
        view.Feet = new Vector2(7.8f, 4f);
        cmd = planner.Decide(in view, [], []);
        Assert.True(cmd.Move > 0 && cmd.Jump, $"no running jump from the low plank's end to the high one: move {cmd.Move}, jump {cmd.Jump}");
    }

    /// <summary>
    /// The ledge fills y 2 to 3 with open air beneath it. WallAbove measures from the given height
    /// to the top of what is in the way, 3 - 1 = 2, even though the cell at the feet is empty.
    /// Column 3 has nothing above the floor and gives 0.
    /// </summary>
    [Fact]
    public void A_ledge_at_head_height_is_a_wall()
    {
        var grid = TerrainGrid.FromRows(Vector2.Zero, "..........", ".....#####", "..........", "##########");
        Assert.Equal(2f, grid.WallAbove(6, 1f), 3);
        Assert.Equal(0f, grid.WallAbove(3, 1f));
    }

    [Theory]
    [InlineData(9.5f, 14.5f, true)]   // short of the switch: push it on
    [InlineData(14.5f, 14.5f, false)] // on it: leave it
    [InlineData(9.5f, float.NaN, false)] // no switch wants it, no tall wall: hop over
    public void A_crate_a_closed_gate_s_switch_needs_is_pushed_onto_it_and_left_there(float crateX, float switchX, bool push)
    {
        var planner = Planner("....................", "####################");
        // NaN means that no switch is concerned. When crate and switch share an x, the target is
        // cleared and the crate is marked as held there instead. NaN equals nothing, itself
        // included, so the third row leaves both fields NaN.
        planner.CrateTargetX = crateX == switchX ? float.NaN : switchX;
        planner.CrateHeldX = crateX == switchX ? switchX : float.NaN;
        Assert.Equal(push, planner.ShouldPush(new Vector2(crateX - 0.82f, 1f), 1, new Vector2(crateX, 1.5f)));
    }

    /// <summary>
    /// The switch is to the right, so the crate can be pushed there just from its left side. At
    /// 11.5 the hero is one unit past the crate and must go round; at 9.6 it is on the pushing side
    /// already.
    /// </summary>
    [Fact]
    public void Past_a_crate_its_switch_needs_the_runner_goes_back_round_it()
    {
        var planner = Planner("....................", "####################");
        planner.CrateTargetX = 14.5f;
        Assert.True(planner.CrateLeftBehind(new Vector2(11.5f, 1f), 1, [new Vector2(10.5f, 1.5f)]));
        Assert.False(planner.CrateLeftBehind(new Vector2(9.6f, 1f), 1, [new Vector2(10.5f, 1.5f)]));
    }

    /// <summary>
    /// Walls five high stand at x = 10 to 15 and 24 to 29. The crate at 20.5 could serve the
    /// second, but from x = 5 the first is in between, so the crate is no help in getting over it.
    /// </summary>
    [Fact]
    public void A_crate_beyond_the_tall_wall_is_not_fetched_from_behind_it()
    {
        var planner = Planner(
            "..............................",
            "..........#####.........#####.",
            "..........#####.........#####.",
            "..........#####.........#####.",
            "..........#####.........#####.",
            "..........#####.........#####.",
            "##############################");
        Assert.False(planner.CrateLeftBehind(new Vector2(5f, 1f), 1, [new Vector2(20.5f, 1.5f)]));
    }

    /// <summary>
    /// The enemy is 4 units ahead on flat ground, nearer than the one 6 ahead that is shot at in
    /// the open, so it is the crate at 7.5 that must hold the fire.
    /// </summary>
    [Fact]
    public void An_enemy_behind_a_crate_is_not_shot_at()
    {
        var planner = Planner("....................", "####################");
        var view = Running(new Vector2(5f, 1f), goalX: 19f);
        var cmd = planner.Decide(in view, [new Vector2(7.5f, 1.5f)], [new Vector2(9f, 1f)]);
        Assert.False(cmd.Shoot || cmd.Melee, "it fired into the crate");
    }

    /// <summary>
    /// The goal is level with the feet, so a test that wants a climb or a drop sets Goal itself.
    /// The vertical speed is -3 although the hero is grounded: a test that lifts it off the ground
    /// must set Velocity too, or the hero would count as falling.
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
