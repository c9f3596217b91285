/*
 * Checks the hero's movement methods one call at a time, mostly by setting a move vector, calling
 * one method and reading the vector back. Standing prepares the hero for this: it spawns on a
 * floor, settles with the animation controller on, and then the controller is switched off and the
 * vector zeroed so that nothing else changes it. Keys fed to the rig count only after a rig step,
 * which is why a step follows each key change before the method is called. A step lasts 0.02 s, so
 * a rate of 100 changes a speed by 2 per call and gravity of 50 by 1. The jump test keeps the
 * controller on at first, because there the state itself has to start the jump.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Physics2D;
using Arcade.Game.Platformer.Hero;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The hero's locomotion steps, called directly on a hero whose animation controller is switched off (so no
/// state calls them in between), with the construction defaults unless a test says otherwise.</summary>
public class LocomotionTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The tuning runs after the top speed is set and before the first steps, so a test can
    /// override any value and the hero's start already sees it. The controller goes off only after
    /// those steps, and the vector is cleared last to drop whatever the states left in it.
    /// </summary>
    private PlayerCharacter Standing(Action<PlayerCharacter>? tune = null)
    {
        HeroRig.Floor(-20, 40);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f), h => { h.maxSpeed = 10f; tune?.Invoke(h); });
        _rig.Step(3);
        _rig.Animator.Enabled = false;
        hero.SetMoveVector(Vector2.Zero);
        return hero;
    }

    [Fact]
    public void The_defaults_are_those_of_a_fresh_hero()
    {
        var h = new PlayerCharacter();
        Assert.Equal((10f, 100f, 100f, 50f, 20f, 100f, 45f, 5f, 0.1f, 5f), (h.maxSpeed, h.groundAcceleration, h.groundDeceleration, h.gravity, h.jumpSpeed, h.jumpAbortSpeedReduction, h.hurtJumpAngle, h.hurtJumpSpeed, h.flickeringDuration, h.meleeAttackDashSpeed));
        Assert.Equal((1f, 5f, 10f, true, false), (h.shotsPerSecond, h.bulletSpeed, h.holdingGunTimeoutDuration, h.rightBulletSpawnPointAnimated, h.dashWhileAirborne));
        Assert.Equal(0f, h.pushingSpeedProportion + h.airborneAccelProportion + h.airborneDecelProportion + h.cameraHorizontalFacingOffset);
    }

    /// <summary>
    /// Values at or beyond either end are pulled just inside the open range from 0 to 90: both 0
    /// and -30 become 0.001, and 90 becomes 89.999. An angle already inside, such as 30, is left as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.001f)]
    [InlineData(90f, 89.999f)]
    [InlineData(-30f, 0.001f)]
    [InlineData(30f, 30f)]
    public void The_hurt_jump_angle_is_clamped_at_start_and_written_back(float set, float expected)
    {
        var hero = Standing(h => h.hurtJumpAngle = set);
        Assert.Equal(expected, hero.hurtJumpAngle, 4);
    }

    [Fact]
    public void On_the_ground_the_downward_speed_is_held_to_three_steps_of_gravity()
    {
        var hero = Standing();
        hero.SetVerticalMovement(-30f);
        hero.GroundedVerticalMovement();
        // One step of gravity is 50 × 0.02 = 1, so the floor is -3 and -30 is raised to it. A
        // speed of -1 is still above it and simply gains one step, giving -2.
        Assert.Equal(-3f, hero.GetMoveVector().Y, 4);
        hero.SetVerticalMovement(-1f);
        hero.GroundedVerticalMovement();
        Assert.Equal(-2f, hero.GetMoveVector().Y, 4);
    }

    [Fact]
    public void The_stick_held_right_reaches_top_speed_in_a_tenth_of_a_second_and_letting_go_brakes_at_the_deceleration()
    {
        var hero = Standing();
        _rig.Feed.KeyDown(KeyCode.D);
        // The step makes the key readable; with the controller off it does not accelerate the hero
        // itself, so the first call below starts from zero.
        _rig.Step();
        var speeds = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            hero.GroundedHorizontalMovement(true);
            speeds.Add(hero.GetMoveVector().X);
        }
        // Each call adds 100 × 0.02 = 2, reaching 10 after five calls, or 0.1 s. The sixth call
        // shows that the speed stops at the maximum.
        Assert.Equal(new[] { 2f, 4f, 6f, 8f, 10f, 10f }, speeds.Select(s => MathF.Round(s, 3)));
        _rig.Feed.KeyUp(KeyCode.D);
        _rig.Step();
        // With the stick released the target is zero whatever the scale, so the half scale does
        // not alter the braking of 2 per call.
        hero.GroundedHorizontalMovement(true, 0.5f);
        Assert.Equal(8f, hero.GetMoveVector().X, 3);
        hero.GroundedHorizontalMovement(false);
        Assert.Equal(6f, hero.GetMoveVector().X, 3);
    }

    [Theory]
    // acceleration, deceleration: the stick held speeds up by the one, let go the speed falls by the other (per 0.02 s)
    [InlineData(50f, 200f)]
    [InlineData(300f, 25f)]
    public void On_the_ground_the_held_stick_speeds_up_at_the_acceleration_and_a_released_one_brakes_at_the_deceleration(float accel, float decel)
    {
        // The two rates differ widely in both cases, so swapping them would show: the first case
        // gives 1 up and 8 - 4 = 4 down, the second 6 up and 8 - 0.5 = 7.5 down.
        var hero = Standing(h => { h.groundAcceleration = accel; h.groundDeceleration = decel; });
        _rig.Feed.KeyDown(KeyCode.D);
        _rig.Step();
        hero.GroundedHorizontalMovement(true);
        Assert.Equal(accel * 0.02f, hero.GetMoveVector().X, 3);
        hero.SetHorizontalMovement(8f);
        _rig.Feed.KeyUp(KeyCode.D);
        _rig.Step();
        hero.GroundedHorizontalMovement(true);
        Assert.Equal(MathF.Max(0f, 8f - decel * 0.02f), hero.GetMoveVector().X, 3);
    }

    [Fact]
    public void Moving_down_counts_as_falling_only_off_the_ground()
    {
        var hero = Standing();
        hero.SetVerticalMovement(-2f);
        // Falling is judged from the controller's Grounded flag and not from the floor beneath, so
        // setting the flag by hand is enough to switch the answer.
        _rig.Animator.SetBool("Grounded", true);
        Assert.False(hero.IsFalling());
        _rig.Animator.SetBool("Grounded", false);
        Assert.True(hero.IsFalling());
        hero.SetVerticalMovement(0f);
        Assert.False(hero.IsFalling());
    }

    [Fact]
    public void In_the_air_with_no_acceleration_share_the_stick_changes_nothing()
    {
        // The two shares are set apart to show that holding the stick uses only the acceleration
        // one: ten calls leave 3 untouched, while a single call after release brakes.
        var hero = Standing(h => { h.airborneAccelProportion = 0f; h.airborneDecelProportion = 0.5f; });
        hero.SetHorizontalMovement(3f);
        _rig.Feed.KeyDown(KeyCode.D);
        _rig.Step();
        for (int i = 0; i < 10; i++) hero.AirborneHorizontalMovement();
        Assert.Equal(3f, hero.GetMoveVector().X);
        _rig.Feed.KeyUp(KeyCode.D);
        _rig.Step();
        hero.AirborneHorizontalMovement();
        Assert.Equal(2f, hero.GetMoveVector().X, 3); // 100 × 0.5 × 0.02 of braking
    }

    [Fact]
    public void A_jump_press_in_locomotion_sets_the_jump_speed_and_letting_go_while_rising_cuts_the_rise()
    {
        // Spawned without Standing, since the controller must be running for its state to react to
        // the press.
        HeroRig.Floor(-20, 40);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(5);
        _rig.Feed.KeyDown(KeyCode.Space);
        _rig.Step();
        Assert.Equal(20f, hero.GetMoveVector().Y); // set by the state, applied from the next step
        float y0 = _rig.Feet.Y;
        _rig.Step();
        // At speed 20 a step rises 20 × 0.02 = 0.4, so 0.35 allows for some loss.
        Assert.True(_rig.Feet.Y > y0 + 0.35f);

        // From here the direct calls are the only thing changing the vertical speed.
        _rig.Animator.Enabled = false;
        hero.SetVerticalMovement(10f);
        hero.UpdateJump(); // still held
        Assert.Equal(10f, hero.GetMoveVector().Y);
        _rig.Feed.KeyUp(KeyCode.Space);
        _rig.Step();
        hero.SetVerticalMovement(10f);
        hero.UpdateJump();
        // The cut is 100 × 0.02 = 2 for each call while rising with the key up, so 10 becomes 8.
        Assert.Equal(8f, hero.GetMoveVector().Y, 4);
        hero.SetVerticalMovement(-1f);
        hero.UpdateJump(); // falling: no abort
        Assert.Equal(-1f, hero.GetMoveVector().Y);
    }

    [Fact]
    public void A_head_bump_ends_the_rise_and_gravity_applies_in_the_same_step()
    {
        var hero = Standing();
        HeroRig.Block("ceiling", new Vector2(0f, 2.5f), new Vector2(4f, 1f)); // underside at y = 2
        hero.SetMoveVector(new Vector2(0f, 15f));
        // Nothing slows the rise with the controller off, so six steps cover up to 15 × 0.02 × 6 =
        // 1.8 units, enough to meet the ceiling.
        _rig.Step(6);
        Assert.True(_rig.Mover.IsCeilinged);
        hero.SetVerticalMovement(12f);
        hero.AirborneVerticalMovement();
        // The upward 12 is dropped to zero first and then one step of gravity is taken off.
        // Without the drop the result would be 11.
        Assert.Equal(-1f, hero.GetMoveVector().Y, 4);
        hero.SetVerticalMovement(1e-45f);
        hero.AirborneVerticalMovement(); // "zero" snaps to 0 before gravity
        Assert.Equal(-1f, hero.GetMoveVector().Y, 4);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(-1.01f, true)]
    [InlineData(-20f, true)]
    public void Landing_faster_than_one_unit_per_second_plays_the_landing_sound_on_the_first_grounded_check(float fallSpeed, bool heard)
    {
        var hero = Standing();
        var landing = hero.landingAudioPlayer!;
        // The hero really stands on the floor; clearing the flag makes the next check look like
        // the moment of landing. The limit is strict, so exactly -1 stays silent and -1.01 is
        // heard.
        _rig.Animator.SetBool("Grounded", false);
        hero.SetVerticalMovement(fallSpeed);
        Assert.True(hero.CheckForGrounded());
        Assert.Equal(heard, landing.LastPlayed is not null);
        Assert.True(_rig.Animator.GetBool("Grounded"));
    }

    [Fact]
    public void Facing_follows_the_stick_and_picks_the_muzzle_and_a_still_stick_changes_nothing()
    {
        var hero = Standing();
        Assert.Same(hero.facingRightBulletSpawnPoint, hero.CurrentBulletSpawnPoint);
        _rig.Feed.KeyDown(KeyCode.A);
        _rig.Step();
        hero.UpdateFacing();
        Assert.Equal(-1f, hero.GetFacing());
        Assert.True(hero.spriteRenderer!.flipX);
        Assert.Same(hero.facingLeftBulletSpawnPoint, hero.CurrentBulletSpawnPoint);
        _rig.Feed.KeyUp(KeyCode.A);
        _rig.Step();
        hero.UpdateFacing();
        Assert.Equal(-1f, hero.GetFacing());
        Assert.Same(hero.facingLeftBulletSpawnPoint, hero.CurrentBulletSpawnPoint);

        // With art drawn facing left, an unflipped sprite means left, so the same flipX of false
        // now reads as -1 and turning right has to set the flip.
        hero.spriteOriginallyFacesLeft = true;
        hero.spriteRenderer.flipX = false;
        Assert.Equal(-1f, hero.GetFacing());
        hero.UpdateFacing(false);
        Assert.True(hero.spriteRenderer.flipX);
        Assert.Equal(1f, hero.GetFacing());
    }

    [Fact]
    public void The_physics_step_applies_the_move_vector_and_reports_it_to_the_controller()
    {
        var hero = Standing();
        _rig.Animator.Enabled = true;
        hero.SetMoveVector(new Vector2(5f, -1f));
        _rig.Animator.Enabled = false;
        float x0 = _rig.Feet.X;
        _rig.Step(10);
        // 5 × 0.02 × 10 steps is one unit. The small downward speed only presses the hero to the
        // floor.
        Assert.Equal(x0 + 1f, _rig.Feet.X, 2);
        Assert.Equal(5f, _rig.Animator.GetFloat("HorizontalSpeed"));
        Assert.Equal(-1f, _rig.Animator.GetFloat("VerticalSpeed"));
    }

    [Fact]
    public void A_destroyed_hero_answers_as_missing()
    {
        var hero = Standing();
        Assert.Same(hero, PlayerCharacter.PlayerInstance);
        SceneObject.Destroy(hero.SceneObject);
        _rig.Step();
        // Assert.Null looks at the reference itself, so the property has to return a real null and
        // not a destroyed hero.
        Assert.Null(PlayerCharacter.PlayerInstance);
    }
}
