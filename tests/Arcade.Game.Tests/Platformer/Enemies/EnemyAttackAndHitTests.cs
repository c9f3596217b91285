/*
 * Covers how an enemy attacks and how it reacts to being hit: melee range and damage area,
 * shooting timer, launch arc, bullets, knockback, flicker, death and camera shake. Every test gets
 * its enemy from Floating and calls the behaviour's methods directly, or deals damage through its
 * HealthComponent, then reads moveVector, animator triggers, sprite colour or the bullet pool.
 * Melee and shooting checks need a target, so ScanForPlayer has to run before they can do
 * anything. Steps of Dt supply the time for timers, flicker and shake.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Enemies;
using Arcade.Kits.Platformer.Cameras;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Pools;
using static Arcade.Game.Tests.Platformer.EnemyRig;

namespace Arcade.Game.Tests.Platformer.Enemies;

public class EnemyAttackAndHitTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 7 });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Zero gravity holds the enemy at (0, 10) without ground, and a full circle of view lets it
    /// see a hero on either side. The test's own set-up runs last and can override both.
    /// </summary>
    private EnemyBehaviour Floating(Action<EnemyBehaviour>? setUp = null) => Enemy(new Vector2(0f, 10f), e =>
    {
        e.gravity = 0f;
        e.viewFov = 360f;
        setUp?.Invoke(e);
    });

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3f, false)]
    [InlineData(3.5f, false)]
    public void A_melee_attack_starts_only_strictly_within_the_melee_range(float distance, bool attacks)
    {
        var e = Floating(x => x.meleeRange = 3f);
        Hero(new Vector3(distance, 10f, 0f));
        // Even a hero at 2.9 sets no trigger here, because there is no target before the scan; the
        // distance decides only in the second call.
        e.CheckMeleeAttack();
        Assert.False(Triggered(e, "MeleeAttack"));
        e.ScanForPlayer();
        e.CheckMeleeAttack();
        Assert.Equal(attacks, Triggered(e, "MeleeAttack"));
    }

    [Fact]
    public void The_melee_area_is_hidden_until_the_attack_starts_is_mirrored_with_the_sprite_and_a_lunge_goes_forwards()
    {
        SceneObject? bite = null;
        var e = Floating(x =>
        {
            bite = SceneObject.Create("bite", x.Transform);
            bite.Transform.LocalPosition = new Vector3(0.7f, 0.4f, 0f);
            x.meleeDamager = bite.AddComponent<DamageDealer>();
            x.attackDash = true;
            x.attackForce = new Vector2(3f, 1.5f);
        });
        _world.Step(Dt);
        Assert.False(bite!.ActiveSelf);
        Assert.False(e.meleeDamager!.CanDamage);

        // Facing left negates the x of both the damage area's offset (0.7 to -0.7) and the lunge
        // (3 to -3); the heights stay as configured.
        e.SetFacingData(-1);
        e.StartAttack();
        Assert.True(bite.ActiveSelf);
        Assert.True(e.meleeDamager.CanDamage);
        Assert.Equal(-0.7f, bite.Transform.LocalPosition.X, 5);
        Assert.Equal(new Vector3(-3f, 1.5f, 0f), e.moveVector);

        e.EndAttack();
        Assert.False(bite.ActiveSelf);
        e.SetFacingData(1);
        e.StartAttack();
        Assert.Equal(0.7f, bite.Transform.LocalPosition.X, 5);
        // Unlike EndAttack, this stops the damage but leaves the area's object active.
        e.DisableDamage();
        Assert.True(bite.ActiveSelf);
        Assert.False(e.meleeDamager.CanDamage);
    }

    [Fact]
    public void Checking_the_shooting_timer_every_frame_with_a_target_sets_shooting_once_a_second()
    {
        var e = Floating();
        Hero(new Vector3(3f, 10f, 0f));
        e.CheckShootingTimer();
        Assert.False(Triggered(e, "Shooting"));
        e.ScanForPlayer();
        var times = new List<float>();
        // 125 frames are 2.5 s, which holds shots at about 0, 1 and 2 s. The gaps may run to 1.03
        // s, since a timer is noticed only at the next frame's check.
        for (int i = 0; i < 125; i++)
        {
            e.CheckShootingTimer();
            if (Triggered(e, "Shooting")) times.Add(Clock.Time);
            _world.Step(Dt);
        }
        Assert.Equal(3, times.Count);
        Assert.InRange(times[1] - times[0], 0.99f, 1.03f);
        Assert.InRange(times[2] - times[1], 0.99f, 1.03f);
    }

    /// <summary>
    /// The slowest arc to a target at (x, y) has speed squared g * (y + sqrt(x² + y²)). For (10, 0)
    /// that is 98.1, a speed of 9.905 at 45 degrees, so 7.004 on each axis. At 92 the speed would
    /// be about 30.04, and the fixed throw of 30 across and 21 up is expected instead. In these
    /// rows the throw's x takes the sign of the target's x, and is positive when that x is zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LaunchCases => new()
    {
        // gravity, target relative to the origin, expected launch velocity
        { new Vector3(0f, -9.81f, 0f), new Vector3(10f, 0f, 0f), new Vector3(7.004f, 7.004f, 0f) },
        { new Vector3(0f, -9.81f, 0f), new Vector3(-10f, 0f, 0f), new Vector3(-7.004f, 7.004f, 0f) },
        { new Vector3(0f, -9.81f, 0f), new Vector3(92f, 0f, 0f), new Vector3(30f, 21f, 0f) },
        { new Vector3(0f, -9.81f, 0f), new Vector3(-92f, 40f, 0f), new Vector3(-30f, 21f, 0f) },
        // No defined arc: the far throw along the facing (right here).
        { Vector3.Zero, new Vector3(-10f, 0f, 0f), new Vector3(-30f, 21f, 0f) },
        { Vector3.Zero, new Vector3(0f, 5f, 0f), new Vector3(30f, 21f, 0f) },
        { new Vector3(0f, -9.81f, 0f), Vector3.Zero, new Vector3(30f, 21f, 0f) },
    };

    [Theory]
    [MemberData(nameof(LaunchCases))]
    public void The_launch_velocity_is_the_slowest_arc_through_the_target_or_the_far_throw(Vector3 gravity, Vector3 target, Vector3 expected)
    {
        // The arc follows this shared physics gravity, not the enemy's own gravity field, which
        // Floating has set to zero.
        PhysicsQueries3D.Gravity = gravity;
        var e = Floating();
        var origin = new Vector3(2f, 1f, 0f);
        var v = e.GetProjectilVelocity(origin + target, origin);
        // With no gravity or no distance a plain arc formula can divide by zero, so NaN and
        // infinity are ruled out before the values are compared.
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        Assert.Equal(expected.X, v.X, 2);
        Assert.Equal(expected.Y, v.Y, 2);
        Assert.Equal(expected.Z, v.Z, 2);
    }

    [Fact]
    public void A_body_thrown_with_the_launch_velocity_passes_through_the_target()
    {
        var e = Floating();
        var origin = new Vector3(0f, 0f, 0f);
        var target = new Vector3(6f, 3f, 0f);
        var v = e.GetProjectilVelocity(target, origin);
        var g = PhysicsQueries3D.Gravity;
        // Gravity has no horizontal part, so the time to reach the target's x is distance over
        // horizontal speed. The height of the throw at that time must then be the target's.
        float t = (target.X - origin.X) / v.X;
        var at = origin + v * t + g * (0.5f * t * t);
        Assert.Equal(target.Y, at.Y, 3);
    }

    [Fact]
    public void A_shot_leaves_from_the_origin_offset_once_more_and_flies_at_the_launch_velocity_to_the_remembered_position()
    {
        var template = SceneObject.Create("glob");
        template.SetActive(false);
        template.AddComponent<Arcade.Engine.Physics2D.RigidBody2D>().gravityScale = 0f;
        template.AddComponent<Arcade.Engine.Physics2D.CircleCollider2D>().radius = 0.1f;
        template.AddComponent<SpriteRenderer>();
        var dealer = template.AddComponent<DamageDealer>();
        dealer.hittableLayers = 0;
        var bullet = template.AddComponent<Bullet>();
        bullet.destroyWhenOutOfView = false;
        bullet.damager = dealer;
        SceneObject? mouth = null;
        var e = Floating(x =>
        {
            x.projectileTemplate = bullet;
            x.viewDistance = 20f;
            mouth = SceneObject.Create("mouth", x.Transform);
            mouth.Transform.LocalPosition = new Vector3(0.5f, 0.75f, 0f);
            x.shootingOrigin = mouth.Transform;
        });
        _world.Step(Dt);
        Assert.NotNull(e.BulletPool);
        // The mouth is at (0.5, 10.75), so the hero stands exactly 10 to its right, the same throw
        // as the first launch case.
        Hero(new Vector3(10.5f, 10.75f, 0f));
        // The order matters: the scan finds the target, the next call stores its position, and the
        // shot aims at that stored position.
        e.ScanForPlayer();
        e.RememberTargetPos();
        e.Shooting();
        var shot = e.BulletPool!.pool.Find(b => !b.InPool)!;
        // Facing right the offset's x is negated before it is applied in the origin's frame: (0.5 - 0.5, 0.75 + 0.75).
        Assert.Equal(new Vector3(10.5f, 10.75f, 0f), e.TargetShootPosition);
        Assert.Equal(new Vector3(0f, 11.5f, 0f), shot.Instance.Transform.Position);
        // The velocity is worked out from the mouth itself, 10 units from the target, not from the
        // shifted point at (0, 11.5) where the bullet appears.
        Assert.Equal(7.004f, shot.rigidbody2D.velocity.X, 2);
        Assert.Equal(7.004f, shot.rigidbody2D.velocity.Y, 2);
    }

    [Fact]
    public void A_hit_the_enemy_survives_triggers_hit_knocks_it_away_from_the_dealer_flickers_and_a_lethal_one_only_kills()
    {
        var e = Floating(x => x.flickeringDuration = 0.05f);
        var health = e.GetComponent<HealthComponent>()!;
        var sprite = e.GetComponent<SpriteRenderer>()!;
        _world.Step(Dt);
        health.TakeDamage(Dealer(new Vector3(1f, 10f, 0f), 1));
        Assert.True(Triggered(e, "Hit"));
        Assert.Equal(new Vector3(-2f, 3f, 0f), e.moveVector);
        Assert.Equal(0.2f, sprite.color.a, 3);
        Assert.True(e.FlickeringRoutine!.IsRunning);

        // The first hit starts a spell of invulnerability that would swallow the next one, so it
        // is ended by hand.
        health.DisableInvulnerability();
        health.TakeDamage(Dealer(new Vector3(-1f, 10f, 0f), 1));
        Assert.Equal(new Vector3(2f, 3f, 0f), e.moveVector);
        Assert.True(Triggered(e, "Hit"));

        // A known movement replaces the last knockback, so that it can be seen that the lethal hit
        // leaves moveVector alone.
        e.SetMoveVector(new Vector2(0.5f, 0f));
        health.DisableInvulnerability();
        health.TakeDamage(Dealer(new Vector3(-1f, 10f, 0f), 5));
        Assert.False(Triggered(e, "Hit"));
        Assert.True(Triggered(e, "Death"));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), e.moveVector);
        Assert.True(e.IsDead);
    }

    /// <summary>
    /// With the same x there is no side to be pushed away from; the tie is treated like a dealer on
    /// the right.
    /// </summary>
    [Fact]
    public void A_dealer_straight_above_pushes_the_enemy_to_the_left()
    {
        var e = Floating();
        _world.Step(Dt);
        e.GetComponent<HealthComponent>()!.TakeDamage(Dealer(new Vector3(0f, 12f, 0f), 1));
        Assert.Equal(new Vector3(-2f, 3f, 0f), e.moveVector);
    }

    [Fact]
    public void With_no_invulnerability_the_flicker_shows_the_stored_colour_again_within_the_same_frame()
    {
        var e = Floating(x => x.flickeringDuration = 0.1f);
        var health = e.GetComponent<HealthComponent>()!;
        // The flicker lasts as long as the invulnerability, while flickeringDuration is only the
        // length of one phase. At zero it is over before TakeDamage returns, so no step is needed
        // before the checks.
        health.invulnerabilityDuration = 0f;
        _world.Step(Dt);
        health.TakeDamage(Dealer(new Vector3(1f, 10f, 0f), 1));
        Assert.Equal(e.OriginalColor, e.GetComponent<SpriteRenderer>()!.color);
        Assert.False(e.FlickeringRoutine!.IsRunning);
    }

    [Fact]
    public void With_a_zero_phase_the_flicker_toggles_every_frame_for_the_invulnerability_and_ends_on_the_stored_colour()
    {
        var e = Floating(x => x.flickeringDuration = 0f);
        var health = e.GetComponent<HealthComponent>()!;
        health.invulnerabilityDuration = 0.1f;
        var sprite = e.GetComponent<SpriteRenderer>()!;
        _world.Step(Dt);
        health.TakeDamage(Dealer(new Vector3(1f, 10f, 0f), 1));
        var alphas = new List<float> { sprite.color.a };
        // The first sample is taken right after the hit, when the sprite is already dimmed to 0.2.
        // Five frames fill the 0.1 s, each toggling the alpha, and the fifth lands on 1, where it
        // stays.
        for (int i = 0; i < 8; i++)
        {
            _world.Step(Dt);
            alphas.Add(MathF.Round(sprite.color.a, 2));
        }
        Assert.Equal(new[] { 0.2f, 1f, 0.2f, 1f, 0.2f, 1f, 1f, 1f, 1f }, alphas);
    }

    [Fact]
    public void A_second_hit_during_a_flicker_sets_the_colour_back_and_starts_a_full_new_flicker()
    {
        var e = Floating(x => x.flickeringDuration = 0.05f);
        var health = e.GetComponent<HealthComponent>()!;
        health.invulnerabilityDuration = 0.3f;
        _world.Step(Dt);
        health.TakeDamage(Dealer(new Vector3(1f, 10f, 0f), 1));
        // The second hit lands 0.2 s into a 0.3 s flicker. 13 steps later, 0.46 s after the first
        // hit, it still runs; 3 more make 0.32 s since the second hit and it is over, so the
        // length counts from the latest hit.
        Steps(_world, 10);
        health.DisableInvulnerability();
        health.TakeDamage(Dealer(new Vector3(1f, 10f, 0f), 1));
        Assert.Equal(0.2f, e.GetComponent<SpriteRenderer>()!.color.a, 3);
        Steps(_world, 13);
        Assert.True(e.FlickeringRoutine!.IsRunning);
        Steps(_world, 3);
        Assert.False(e.FlickeringRoutine.IsRunning);
        Assert.Equal(e.OriginalColor, e.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void A_hit_after_the_first_flicker_allocates_nothing_and_flickers_in_full_again()
    {
        var e = Floating(x => x.flickeringDuration = 0.05f);
        var health = e.GetComponent<HealthComponent>()!;
        health.invulnerabilityDuration = 0.1f;
        // The dealer is made ahead and used for both hits, so that only TakeDamage itself lies
        // between the two allocation readings.
        var dealer = Dealer(new Vector3(1f, 10f, 0f), 1);
        _world.Step(Dt);
        health.TakeDamage(dealer);
        Steps(_world, 10);
        Assert.False(e.FlickeringRoutine!.IsRunning);

        health.DisableInvulnerability();
        long before = GC.GetAllocatedBytesForCurrentThread();
        health.TakeDamage(dealer);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Equal(0.2f, e.GetComponent<SpriteRenderer>()!.color.a, 3);
        Assert.True(e.FlickeringRoutine.IsRunning);
        Steps(_world, 10);
        Assert.False(e.FlickeringRoutine.IsRunning);
        Assert.Equal(e.OriginalColor, e.GetComponent<SpriteRenderer>()!.color);
    }

    private static CameraRig ShakenCamera()
    {
        var cam = SceneObject.Create("camera");
        cam.AddComponent<Camera>();
        var rig = cam.AddComponent<CameraRig>();
        cam.AddComponent<CameraShaker>().cameraRig = rig;
        return rig;
    }

    [Fact]
    public void Hits_and_deaths_shake_the_camera()
    {
        var rig = ShakenCamera();
        var e = Floating();
        _world.Step(Dt);
        e.GetComponent<HealthComponent>()!.TakeDamage(Dealer(new Vector3(1f, 10f, 0f), 1));
        Assert.True(rig.Shaking);
    }

    [Theory]
    [InlineData(1)]  // a hit it survives
    [InlineData(99)] // its death
    public void A_hit_or_a_death_shakes_the_camera_for_three_tenths_of_a_second(int damage)
    {
        var rig = ShakenCamera();
        var e = Floating();
        _world.Step(Dt);
        e.GetComponent<HealthComponent>()!.TakeDamage(Dealer(new Vector3(1f, 10f, 0f), damage));
        Steps(_world, 14); // 0.28 s
        Assert.True(rig.Shaking);
        // These two steps bring the total to 0.32 s, past the 0.3 s shake, without testing the
        // frame at 0.30 s where rounding could decide.
        Steps(_world, 2);
        Assert.False(rig.Shaking);
    }
}
