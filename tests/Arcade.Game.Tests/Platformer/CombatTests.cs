/*
 * Checks when the hero's gun fires, how long it stays raised and what a melee swing does, by
 * feeding keys to a real hero in a small world and stepping it. Standing builds the common setup,
 * Flying reads the shots out of the bullet pool, and the rig supplies input, time and the
 * animator's state. Timing carries the tests: a step is 0.02 s, the gap between shots is 1 s
 * unless a test changes it, and a bolt lives 2 s. Waits are therefore picked to end just before or
 * just after a limit, and changing one of these values upsets the counts.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Pools;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The gun (raise, timeout, fire rate, blocked muzzle, mirrored muzzles, bullet flip) and the melee attack,
/// driven through the hero's real animation controller.</summary>
public class CombatTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The floor covers x = -30 to 30, and the five steps let the hero settle from 0.01 above it.
    /// The tune callback runs after the defaults, so a test can override any of them.
    /// </summary>
    private PlayerCharacter Standing(Action<PlayerCharacter>? tune = null)
    {
        HeroRig.Floor(-30, 60);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f), h => { h.shotsPerSecond = 1f; h.bulletSpeed = 5f; h.holdingGunTimeoutDuration = 10f; tune?.Invoke(h); });
        _rig.Step(5);
        return hero;
    }

    /// <summary>
    /// A bolt that has returned to the pool drops out of this list, so a count says how many shots
    /// were fired just while the oldest is still in flight.
    /// </summary>
    private List<BulletObject> Flying() => _rig.Hero.bulletPool!.pool.Where(b => !b.InPool).ToList();

    [Fact]
    public void Holding_fire_shoots_at_once_then_once_per_gap_horizontally_at_the_bullet_speed()
    {
        Standing();
        _rig.Feed.KeyDown(KeyCode.O);
        _rig.Step(2);
        var first = Assert.Single(Flying());
        Assert.Equal(new Vector2(5f, 0f), first.rigidbody2D.velocity);
        Assert.Equal("IdleWithGun", _rig.State);
        // With the two steps before it this makes 0.94 s, still inside the 1 s gap; the 0.2 s
        // further down passes it.
        _rig.Seconds(0.9f);
        Assert.Single(Flying());
        _rig.Seconds(0.2f);
        Assert.Equal(2, Flying().Count);
        // Tapping faster than the gap never beats the rate.
        _rig.Feed.KeyUp(KeyCode.O);
        for (int i = 0; i < 10; i++) { _rig.Step(); _rig.Tap(KeyCode.O); }
        Assert.Equal(2, Flying().Count);
    }

    [Fact]
    public void A_rate_of_zero_fires_the_first_shot_only()
    {
        Standing(h => h.shotsPerSecond = 0f);
        _rig.Feed.KeyDown(KeyCode.O);
        // At the usual one shot per second a second bolt would be out by now, so finding one shows
        // that zero means no repeat.
        _rig.Seconds(1.8f); // the bolt's own lifetime is 2 s
        Assert.Single(Flying());
    }

    [Fact]
    public void A_wall_between_the_body_and_the_muzzle_blocks_every_shot_silently()
    {
        // The wall fills x 0.4 to 0.6 from the floor up to y = 3, so it stands between the hero at
        // 0 and its muzzle.
        HeroRig.Block("wall", new Vector2(0.5f, 1.5f), new Vector2(0.2f, 3f));
        var hero = Standing();
        _rig.Feed.KeyDown(KeyCode.O);
        // Long enough for the first attempt and for the next one a gap later, so both have to be
        // blocked.
        _rig.Seconds(1.5f);
        Assert.Empty(Flying());
        Assert.Null(hero.rangedAttackAudioPlayer!.LastPlayed);
    }

    [Fact]
    public void A_blocked_shot_still_waits_its_gap_so_the_next_comes_a_gap_after_it()
    {
        var wall = HeroRig.Block("wall", new Vector2(0.5f, 1.5f), new Vector2(0.2f, 3f));
        Standing();
        _rig.Feed.KeyDown(KeyCode.O);
        _rig.Step(2); // the first attempt, blocked
        _rig.Seconds(0.4f);
        SceneObject.Destroy(wall);
        // About 0.5 s after the blocked attempt the way is clear, yet nothing may fire: had the
        // blocked shot not used up its gap, a bolt would leave now. The 0.7 s below brings the
        // total to about 1.2 s, past the gap.
        _rig.Step(3);
        Assert.Empty(Flying());
        _rig.Seconds(0.7f);
        Assert.Single(Flying());
    }

    [Fact]
    public void Each_hold_of_fire_starts_the_gun_s_timeout_again()
    {
        Standing(h => h.holdingGunTimeoutDuration = 1f);
        _rig.Hold(KeyCode.O, 3);
        _rig.Seconds(0.6f);
        _rig.Hold(KeyCode.O, 3); // the gun is still up: this hold only refreshes its countdown
        // By the check below, over 1.4 s have gone by since the first release but 0.8 s since the
        // second. With a 1 s timeout, the gun can still be up just because the second hold
        // restarted the countdown.
        _rig.Seconds(0.8f);
        Assert.True(_rig.Animator.GetBool("HoldingGun"));
        _rig.Seconds(0.4f);
        Assert.False(_rig.Animator.GetBool("HoldingGun"));
    }

    [Fact]
    public void The_gun_stays_raised_for_its_timeout_after_release_and_a_melee_attack_lowers_it()
    {
        var hero = Standing();
        _rig.Hold(KeyCode.O, 3);
        _rig.Seconds(9.8f);
        Assert.True(_rig.Animator.GetBool("HoldingGun"));
        Assert.Equal("IdleWithGun", _rig.State);
        Assert.False(hero.IsShooting);
        // 9.8 + 0.4 = 10.2 s since the release, just past the 10 s timeout.
        _rig.Seconds(0.4f);
        Assert.False(_rig.Animator.GetBool("HoldingGun"));
        Assert.Equal("Idle", _rig.State);

        _rig.Hold(KeyCode.O, 3);
        Assert.True(_rig.Animator.GetBool("HoldingGun"));
        _rig.Tap(KeyCode.K);
        _rig.Step(2);
        Assert.Equal("MeleeAttack", _rig.State);
        Assert.False(_rig.Animator.GetBool("HoldingGun"));
        Assert.True(hero.meleeDamager!.CanDamage);
        Assert.True(hero.meleeDamager.disableDamageAfterHit);
        _rig.Seconds(0.5f);
        Assert.Equal("Idle", _rig.State);
        Assert.False(hero.meleeDamager.CanDamage);
    }

    [Theory]
    [InlineData("hurt", true)]
    [InlineData("melee", true)]
    [InlineData("melee", false)] // held again only once the hero stands with the gun lowered
    public void A_new_hold_of_fire_after_a_hurt_or_a_swing_in_which_fire_was_let_go_fires_again(string interruption, bool holdAgainDuring)
    {
        var hero = Standing();
        _rig.Feed.KeyDown(KeyCode.O);
        _rig.Step(2);
        Assert.Single(Flying());
        if (interruption == "hurt")
        {
            var dealer = SceneObject.Create("dealer");
            // The dealer stands two units to the hero's right with its own damage switched off, so
            // the one hit comes from the direct TakeDamage call.
            dealer.Transform.Position = new Vector3(_rig.Health.Centre + new Vector2(2f, -0.3f), 0f);
            var d = dealer.AddComponent<DamageDealer>();
            d.DisableDamage();
            _rig.Health.TakeDamage(d);
            _rig.Step();
            Assert.Equal("Hurt", _rig.State);
        }
        else
        {
            _rig.Tap(KeyCode.K);
            _rig.Step();
            Assert.Equal("MeleeAttack", _rig.State);
        }
        // Let go while the states that fire are not running; hold again then (the hold lasting past the stand-up)
        // or once the hero stands again.
        _rig.Step(2);
        _rig.Feed.KeyUp(KeyCode.O);
        if (holdAgainDuring)
        {
            _rig.Step(2);
            _rig.Feed.KeyDown(KeyCode.O);
            _rig.Seconds(1.2f);
        }
        else
        {
            _rig.Seconds(1.2f);
            Assert.Equal("Idle", _rig.State);
            _rig.Feed.KeyDown(KeyCode.O);
            _rig.Step(3);
        }
        Assert.Equal("IdleWithGun", _rig.State);
        // The first bolt is still in flight, so two means exactly one new shot. The risk tested is
        // a release that goes unnoticed while no firing state runs, which would leave the new hold
        // looking like the old one.
        Assert.Equal(2, Flying().Count);
        Assert.True(hero.IsShooting);
    }

    [Theory]
    [InlineData(false, 1)] // a hit the hero takes on its feet
    [InlineData(true, 1)]  // a hazard that sends it back to the checkpoint, control taken away meanwhile
    [InlineData(true, 9)]  // a killing hit: back at the start with full health
    public void Fire_held_through_a_hit_fires_again_once_the_hero_can_act(bool forceRespawn, int damage)
    {
        var hero = Standing();
        _rig.Feed.KeyDown(KeyCode.O);
        _rig.Step(2);
        Assert.Single(Flying());
        var dealer = SceneObject.Create("dealer");
        dealer.Transform.Position = new Vector3(_rig.Health.Centre + new Vector2(2f, -0.3f), 0f);
        var d = dealer.AddComponent<DamageDealer>();
        d.DisableDamage();
        d.forceRespawn = forceRespawn;
        d.damage = damage;
        _rig.Health.TakeDamage(d);
        _rig.Step();
        // The "or" belongs to the pattern after "is", so control is required in both states. The
        // limit of 1000 steps, 20 s, ends the loop if the hero never recovers, which is why
        // control is asserted afterwards.
        for (int i = 0; i < 1000 && !(_rig.Input.HaveControl && _rig.State is "Idle" or "IdleWithGun"); i++) _rig.Step();
        Assert.True(_rig.Input.HaveControl);
        // Fire has stayed down all along: within a gap of standing again a new bolt leaves the muzzle.
        int shots = 0;
        // Holds the bolts seen in flight at the last look. Bolts that went back to the pool are
        // removed after each step, so a pooled bolt fired again counts as a new shot. Sixty steps
        // are 1.2 s, longer than one gap.
        var before = new HashSet<BulletObject>(Flying());
        for (int i = 0; i < 60; i++)
        {
            _rig.Step();
            foreach (var b in Flying()) if (before.Add(b)) shots++;
            before.IntersectWith(Flying());
        }
        Assert.True(shots >= 1, "no shot after the hero could act again");
        Assert.True(hero.IsShooting);
    }

    [Fact]
    public void A_melee_attack_facing_left_dashes_left_and_brakes_to_a_stop()
    {
        var hero = Standing();
        _rig.Hold(KeyCode.A, 2);
        _rig.Step(20);
        Assert.Equal(0f, hero.GetMoveVector().X);
        _rig.Tap(KeyCode.K);
        var xs = new List<float>();
        for (int i = 0; i < 8; i++) { _rig.Step(); xs.Add(hero.GetMoveVector().X); }
        Assert.Contains(xs, x => x <= -3f);
        Assert.True(xs.Min() >= -5f);
        Assert.Equal(0f, xs[^1], 3);
        // Braking runs at the deceleration: 2 units per second per 0.02 s step.
        int i0 = xs.FindIndex(x => x <= -3f);
        Assert.Equal(xs[i0] + 2f, xs[i0 + 1], 3);
    }

    /// <summary>
    /// The flag decides which muzzle is the source: normally the right one is copied to the left,
    /// and with the flag off the left to the right. The copy flips x, keeps y and sets z to 0, and
    /// it happens during a step, so each change is followed by one.
    /// </summary>
    [Fact]
    public void The_left_muzzle_mirrors_the_animated_right_one_with_z_zero()
    {
        var hero = Standing();
        hero.facingRightBulletSpawnPoint!.LocalPosition = new Vector3(0.8f, 0.3f, 0.1f);
        _rig.Step();
        Assert.Equal(new Vector3(-0.8f, 0.3f, 0f), hero.facingLeftBulletSpawnPoint!.LocalPosition);

        hero.rightBulletSpawnPointAnimated = false;
        hero.facingLeftBulletSpawnPoint.LocalPosition = new Vector3(-0.5f, 0.6f, 0.2f);
        _rig.Step();
        Assert.Equal(new Vector3(0.5f, 0.6f, 0f), hero.facingRightBulletSpawnPoint.LocalPosition);
    }

    [Theory]
    [InlineData(true, true, false)]   // art faces left, fired left: as drawn
    [InlineData(true, false, true)]   // fired right: flipped
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_bullet_is_flipped_when_its_art_faces_away_from_the_shot(bool artFacesLeft, bool fireLeft, bool flipped)
    {
        var hero = Standing();
        // Any bullet in the pool may be the one fired, so all of them are given the same art
        // direction before the shot.
        foreach (var b in hero.bulletPool!.pool) b.bullet.spriteOriginallyFacesLeft = artFacesLeft;
        if (fireLeft) _rig.Hold(KeyCode.A, 1);
        _rig.Step(10);
        _rig.Feed.KeyDown(KeyCode.O);
        _rig.Step(2);
        var shot = Assert.Single(Flying());
        Assert.Equal(flipped, shot.spriteRenderer.flipX);
        Assert.Equal(fireLeft ? -5f : 5f, shot.rigidbody2D.velocity.X);
        var muzzle = fireLeft ? hero.facingLeftBulletSpawnPoint! : hero.facingRightBulletSpawnPoint!;
        Assert.Equal(muzzle.Position.Y, shot.Instance.Transform.Position.Y, 3);
    }
}
