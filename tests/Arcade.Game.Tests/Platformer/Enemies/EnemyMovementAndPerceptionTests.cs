/*
 * Covers how an enemy moves, faces, probes for walls and ledges, and finds, keeps and loses its
 * target. Many tests set one enemy up and call a single method on it; the patrol and chase tests
 * pass WalkerController instead and let world steps drive the behaviour. ScanForPlayer sets Target
 * and fills the countdown TimeSinceLastTargetView, stepping the world runs it down, and
 * CheckTargetStillVisible refills it or drops the target. SpriteForward shows the facing that
 * movement, probing and the view cone share.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Game.Platformer.Enemies;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;
using static Arcade.Game.Tests.Platformer.EnemyRig;

namespace Arcade.Game.Tests.Platformer.Enemies;

public class EnemyMovementAndPerceptionTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 7 });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_falling_enemy_accelerates_at_gravity_up_to_that_many_units_a_second_and_no_faster()
    {
        var e = Enemy(new Vector2(0f, 50f), x => x.gravity = 10f);
        _world.Step(Dt);
        float y0 = e.Transform.Position.Y;
        Steps(_world, 25);
        // The first step and these 25 add 10 * 0.02 each, which gives 5.2.
        Assert.Equal(-5.2f, e.moveVector.Y, 3); // 26 steps of 0.02 s
        Steps(_world, 50);
        // Uncapped, 76 steps would give -15.2; the gravity value is also the top falling speed.
        // Ten more steps at that speed cover 10 * 0.2 = 2 units.
        Assert.Equal(-10f, e.moveVector.Y, 5);
        float before = e.Transform.Position.Y;
        Steps(_world, 10);
        Assert.Equal(-2f, e.Transform.Position.Y - before, 2);
        Assert.True(y0 > before);
    }

    [Fact]
    public void A_dead_enemy_neither_moves_nor_counts_down_and_keeps_its_last_grounded_value()
    {
        Ground(-5f, 5f);
        var hero = Hero(new Vector3(2f, 0f, 0f));
        var e = Enemy(new Vector2(0f, 0.02f));
        Steps(_world, 10);
        var animator = e.GetComponent<AnimationController>()!;
        Assert.True(animator.GetBool("Grounded"));
        // A target and a horizontal speed are set up before the death, so that a countdown or
        // movement that went on afterwards would show.
        e.ScanForPlayer();
        e.SetMoveVector(new Vector2(3f, 0f));
        e.Die(Dealer(Vector3.Zero, 1), e.GetComponent<HealthComponent>()!);
        float countdown = e.TimeSinceLastTargetView;
        var at = e.Transform.Position;
        // A living enemy on the ground would have this set to true again by its updates. That it
        // stays false through 20 steps shows that the dead one no longer writes it.
        animator.SetBool("Grounded", false);
        Steps(_world, 20);

        Assert.True(e.IsDead);
        Assert.Equal(at, e.Transform.Position);
        Assert.Equal(countdown, e.TimeSinceLastTargetView);
        Assert.False(animator.GetBool("Grounded"));
        Assert.False(e.GetComponent<Arcade.Engine.Physics2D.CapsuleCollider2D>()!.Enabled);
        Assert.True(Triggered(e, "Death"));
        _ = hero;
    }

    [Theory]
    // art faces left?, facing asked, mirrored after, forward x after
    [InlineData(false, 1, false, 1f)]
    [InlineData(false, -1, true, -1f)]
    [InlineData(true, 1, true, 1f)]
    [InlineData(true, -1, false, -1f)]
    public void Facing_mirrors_the_sprite_as_the_art_needs(bool artFacesLeft, int facing, bool mirrored, float forward)
    {
        var e = Enemy(Vector2.Zero, x => x.spriteFaceLeft = artFacesLeft);
        Assert.Equal(artFacesLeft ? -1f : 1f, e.SpriteForward.X);
        e.SetFacingData(facing);
        Assert.Equal(mirrored, e.GetComponent<Arcade.Engine.Rendering.SpriteRenderer>()!.flipX);
        Assert.Equal(forward, e.SpriteForward.X);
        // Only 1 and -1 are facings; 0 and 7 are ignored and the last facing stays.
        e.SetFacingData(0);
        e.SetFacingData(7);
        Assert.Equal(forward, e.SpriteForward.X);
    }

    [Fact]
    public void Facing_follows_the_horizontal_movement_and_standing_still_keeps_it_and_a_negative_speed_walks_backwards()
    {
        var e = Enemy(Vector2.Zero);
        e.SetHorizontalSpeed(-2f);
        Assert.Equal(-2f, e.moveVector.X);
        e.UpdateFacing();
        Assert.Equal(-1f, e.SpriteForward.X);
        e.SetHorizontalSpeed(0f);
        e.UpdateFacing();
        Assert.Equal(-1f, e.SpriteForward.X);
        // The speed is measured along the facing, not along the x axis. Facing left by now, +2
        // moves the enemy at -2, while the first call, made facing right, needed -2 for the same
        // movement.
        e.SetHorizontalSpeed(2f);
        Assert.Equal(-2f, e.moveVector.X);
    }

    [Fact]
    public void An_enemy_made_while_its_sprite_is_mirrored_faces_the_way_the_art_looks()
    {
        // The set-up mirrors the sprite before the enemy reads it, so the first facing comes from
        // the flip: art that looks right, mirrored, faces left.
        var e = Enemy(Vector2.Zero, x => x.GetComponent<Arcade.Engine.Rendering.SpriteRenderer>()!.flipX = true);
        Assert.Equal(-1f, e.SpriteForward.X);
    }

    [Theory]
    // what lies ahead of an enemy at x = 0 walking right at 1.5: wall face x, ground end x, expected obstacle
    [InlineData(5f, 10f, false)]
    [InlineData(1.5f, 10f, true)]
    [InlineData(null, 0.9f, false)]
    [InlineData(null, 0.2f, true)]
    public void The_obstacle_test_finds_walls_within_the_distance_and_missing_ground_at_the_front_edge(float? wallAt, float groundEnd, bool expected)
    {
        Ground(-5f, groundEnd);
        if (wallAt is { } x) Wall(x);
        var e = Enemy(new Vector2(0f, 0.01f));
        // A few steps let the enemy settle from 0.01 onto the ground before it probes.
        Steps(_world, 3);
        // The distance applies to walls only. Ground that ends at 0.9 lies within 1.5 and is still
        // no obstacle, because the ledge probe looks down at the body's front edge; ground ending
        // at 0.2 leaves that edge over nothing.
        Assert.Equal(expected, e.CheckForObstacle(1.5f));
    }

    [Theory]
    // ground stepping down this far just ahead of an enemy at x = 0 walking right
    [InlineData(0.25f, false)] // a small step is still ground
    [InlineData(0.4f, true)]   // deeper is a ledge
    public void The_ledge_probe_reaches_three_tenths_below_the_feet(float drop, bool ledge)
    {
        Ground(-5f, 0.2f);
        Ground(0.2f, 10f, top: -drop);
        var e = Enemy(new Vector2(0f, 0.01f));
        Steps(_world, 3);
        Assert.Equal(ledge, e.CheckForObstacle(0.1f));
    }

    [Fact]
    public void A_body_lower_than_the_wall_probe_margin_still_finds_walls()
    {
        Ground(-5f, 10f);
        Wall(1f);
        var e = Enemy(new Vector2(0f, 0.01f), size: new Vector2(0.3f, 0.3f));
        Steps(_world, 3);
        // The wall's face is at x = 1, so a look of 1.5 finds it and one of 0.5 stops short.
        Assert.True(e.CheckForObstacle(1.5f));
        Assert.False(e.CheckForObstacle(0.5f));
    }

    [Fact]
    public void A_patrolling_walker_turns_at_a_wall_and_at_a_ledge_in_the_same_update_and_walks_back_at_its_speed()
    {
        Ground(-4f, 6f);
        Wall(6f - 1f, 2f);
        var e = Enemy(new Vector2(0f, 0.01f), x => x.speed = 2f, WalkerController);
        var turns = new List<(float X, float Forward)>();
        float lastForward = e.SpriteForward.X;
        // 600 frames at 2 units a second cover 24 units. Walking to the wall at 5, back to the
        // ledge at -4 and to the wall again takes at most 23, so three turns fit.
        for (int i = 0; i < 600; i++)
        {
            _world.Step(Dt);
            // The facing is compared after each step, so the speed is read in the very frame of
            // the turn, before a later update could correct it.
            if (e.SpriteForward.X != lastForward)
            {
                lastForward = e.SpriteForward.X;
                turns.Add((e.Transform.Position.X, lastForward));
                // The horizontal speed already points the new way.
                Assert.Equal(2f * lastForward, e.moveVector.X, 3);
            }
        }
        Assert.True(turns.Count >= 3, $"turns: {turns.Count}");
        // First the wall on the right (face at x = 5), then the ledge on the left (ground ends at x = -4).
        Assert.Equal(-1f, turns[0].Forward);
        Assert.InRange(turns[0].X, 2.5f, 5f);
        Assert.Equal(1f, turns[1].Forward);
        Assert.InRange(turns[1].X, -4f, -2.5f);
        Assert.InRange(e.Transform.Position.Y, -0.05f, 0.1f);
    }

    /// <summary>
    /// Half the opening counts on each side of the axis: with 90 degrees the limit is 45, so a hero
    /// at (4, 3.9), about 44.3 degrees up, is seen and one at (4, 4.1), about 45.7, is not. Both
    /// limits are inclusive, as an opening of 0 still sees straight ahead and 6 is still in view. A
    /// direction of 90 points up for art that looks right and down for art that looks left.
    /// </summary>
    public static TheoryData<float, float, bool, Vector3, bool> ViewCases => new()
    {
        // fov, view direction, art faces left, hero offset from an enemy facing its art's way, spotted
        { 0f, 0f, false, new Vector3(4f, 0f, 0f), true },
        { 0f, 0f, false, new Vector3(4f, 0.05f, 0f), false },
        { 90f, 0f, false, new Vector3(4f, 3.9f, 0f), true },
        { 90f, 0f, false, new Vector3(4f, 4.1f, 0f), false },
        { 90f, 0f, false, new Vector3(-4f, 0f, 0f), false },
        { 360f, 0f, false, new Vector3(-4f, -1f, 0f), true },
        { 20f, 90f, false, new Vector3(0.2f, 4f, 0f), true },
        { 20f, 90f, true, new Vector3(0.2f, 4f, 0f), false },
        { 20f, 90f, true, new Vector3(-0.2f, -4f, 0f), true },
        { 120f, 0f, false, new Vector3(6f, 0f, 0f), true },
        { 120f, 0f, false, new Vector3(6.01f, 0f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void The_view_cone_spots_the_hero_within_half_the_opening_of_the_axis_and_the_view_distance(float fov, float direction, bool artFacesLeft, Vector3 offset, bool spotted)
    {
        var e = Enemy(new Vector2(0f, 10f), x =>
        {
            x.viewFov = fov;
            x.viewDirection = direction;
            x.spriteFaceLeft = artFacesLeft;
            x.viewDistance = 6f;
        });
        var hero = Hero(e.Transform.Position + offset);
        e.ScanForPlayer();
        Assert.Equal(spotted, e.Target == hero.Transform);
        Assert.Equal(spotted, Triggered(e, "Spotted"));
        if (spotted) Assert.Equal(e.timeBeforeTargetLost, e.TimeSinceLastTargetView);
    }

    [Fact]
    public void A_right_facing_view_direction_tilts_up_in_both_facings()
    {
        var e = Enemy(new Vector2(0f, 10f), x => { x.viewFov = 20f; x.viewDirection = 90f; });
        // The enemy turns left with art that looks right, so the view axis is mirrored from side
        // to side and still points up. The hero is 2.9 degrees off it, within the allowed 10.
        var hero = Hero(e.Transform.Position + new Vector3(-0.2f, 4f, 0f));
        e.SetFacingData(-1);
        e.ScanForPlayer();
        Assert.Same(hero.Transform, e.Target);
    }

    [Fact]
    public void At_exactly_the_view_distance_the_hero_is_spotted_but_the_countdown_is_not_refilled()
    {
        var e = Enemy(new Vector2(0f, 10f), x => { x.viewDistance = 5f; x.timeBeforeTargetLost = 1f; });
        var hero = Hero(e.Transform.Position + new Vector3(5f, 0f, 0f));
        e.ScanForPlayer();
        Assert.Same(hero.Transform, e.Target);
        // Hold the enemy in the air: gravity does not matter here.
        e.gravity = 0f;
        // 30 steps take 0.6 s off the 1 s countdown. The check at exactly 5 units then leaves
        // about 0.4 s, because refilling needs a distance strictly below viewDistance although the
        // scan accepts an equal one; at 4.9 it goes back to 1.
        Steps(_world, 30);
        e.CheckTargetStillVisible();
        Assert.InRange(e.TimeSinceLastTargetView, 0.3f, 0.5f);
        hero.Transform.Position = e.Transform.Position + new Vector3(4.9f, 0f, 0f);
        e.CheckTargetStillVisible();
        Assert.Equal(1f, e.TimeSinceLastTargetView);
    }

    [Fact]
    public void Without_control_no_enemy_spots_the_hero_but_one_that_has_it_keeps_it()
    {
        var a = Enemy(new Vector2(0f, 10f), x => x.gravity = 0f);
        var b = Enemy(new Vector2(0f, 12f), x => x.gravity = 0f);
        var hero = Hero(new Vector3(3f, 11f, 0f));
        a.ScanForPlayer();
        Assert.Same(hero.Transform, a.Target);
        // Control is released only after the first enemy has its target: it blocks new sightings
        // in ScanForPlayer but does not clear a target already held.
        PlayerInput.Instance!.ReleaseControl();
        b.ScanForPlayer();
        Assert.Null(b.Target);
        Assert.False(Triggered(b, "Spotted"));
        a.CheckTargetStillVisible();
        Steps(_world, 10);
        Assert.Same(hero.Transform, a.Target);
    }

    [Fact]
    public void The_target_is_forgotten_once_the_countdown_runs_out_out_of_view_and_at_once_with_no_time_allowed()
    {
        var e = Enemy(new Vector2(0f, 10f), x => { x.gravity = 0f; x.timeBeforeTargetLost = 0.5f; });
        var hero = Hero(new Vector3(3f, 10f, 0f));
        e.ScanForPlayer();
        hero.Transform.Position = new Vector3(-3f, 10f, 0f); // behind: out of the cone
        // 20 steps use 0.4 s of the 0.5 s allowed, so the check keeps the target; six more make
        // 0.52 s and the next check drops it.
        Steps(_world, 20);
        e.CheckTargetStillVisible();
        Assert.NotNull(e.Target);
        Steps(_world, 6);
        e.CheckTargetStillVisible();
        Assert.Null(e.Target);
        Assert.True(Triggered(e, "TargetLost"));

        // With no time allowed even a hero in plain view is forgotten at the next check, since the
        // countdown is filled with 0 and is already spent.
        e.timeBeforeTargetLost = 0f;
        hero.Transform.Position = new Vector3(3f, 10f, 0f);
        e.ScanForPlayer();
        Assert.NotNull(e.Target);
        e.CheckTargetStillVisible();
        Assert.Null(e.Target);
    }

    [Fact]
    public void Turning_to_a_target_behind_but_not_to_one_straight_above()
    {
        var e = Enemy(new Vector2(0f, 10f), x => { x.gravity = 0f; x.viewFov = 360f; });
        var hero = Hero(new Vector3(-3f, 10f, 0f));
        e.ScanForPlayer();
        e.OrientToTarget();
        Assert.Equal(-1f, e.SpriteForward.X);
        // Straight above there is no left or right to turn to, so the facing stays as it was.
        hero.Transform.Position = new Vector3(0f, 14f, 0f);
        e.OrientToTarget();
        Assert.Equal(-1f, e.SpriteForward.X);
        e.RememberTargetPos();
        Assert.Equal(new Vector3(0f, 14f, 0f), e.TargetShootPosition);
    }

    [Fact]
    public void A_chasing_walker_that_reaches_a_ledge_forgets_the_target_instead_of_turning()
    {
        Ground(-4f, 3f);
        // The hero waits beyond and below the ledge at x = 3, in sight but out of the short melee
        // range, so the walker keeps running towards the edge.
        var e = Enemy(new Vector2(0f, 0.01f), x => { x.speed = 1.5f; x.viewDistance = 20f; x.meleeRange = 0.5f; }, WalkerController);
        var hero = Hero(new Vector3(8f, -3f, 0f));
        var animator = e.GetComponent<AnimationController>()!;
        bool chased = false;
        // Target is null before the sighting too, so the loop also waits for the chase to have
        // begun. The limit of 200 frames is 4 s, twice what 3 units take at 1.5 a second.
        for (int i = 0; i < 200 && (e.Target is not null || !chased); i++)
        {
            _world.Step(Dt);
            if (animator.IsInState(0, "RunToTarget")) chased = true;
        }
        Assert.True(chased);
        Assert.Null(e.Target);
        Assert.Equal(1f, e.SpriteForward.X);
        Assert.InRange(e.Transform.Position.X, 1.5f, 3f);
        _ = hero;
    }

    [Fact]
    public void A_destroyed_hero_is_no_target_and_nothing_is_spotted_without_one()
    {
        var e = Enemy(new Vector2(0f, 10f), x => { x.gravity = 0f; x.viewFov = 360f; });
        var hero = Hero(new Vector3(2f, 10f, 0f));
        e.ScanForPlayer();
        Assert.NotNull(e.Target);
        Assert.True(Triggered(e, "Spotted"));
        SceneObject.Destroy(hero.SceneObject);
        _world.Step(Dt);
        // These calls run with a target that has been destroyed: none may throw, and afterwards
        // Target must be null.
        e.CheckTargetStillVisible();
        e.CheckMeleeAttack();
        e.OrientToTarget();
        e.RememberTargetPos();
        e.CheckShootingTimer();
        Assert.Null(e.Target);
        e.ScanForPlayer();
        Assert.Null(e.Target);
        Assert.False(Triggered(e, "Spotted"));
    }
}
