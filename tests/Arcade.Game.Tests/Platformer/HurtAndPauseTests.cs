/*
 * Checks what a hit, a death, a forced respawn and the pause menu do to the hero over time, and
 * where the camera's follow point goes. The tests drive a HeroRig: Standing puts a hero on a floor
 * and lets it settle, HitFrom applies a single hit, and the rig is then stepped to a chosen
 * moment. A step is 0.02 s, so step counts are times: 45 steps are 0.9 s. Many checks sit shortly
 * before or after an expected change, so a new delay or fade length in the game means counting
 * these steps again.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.UI;

namespace Arcade.Game.Tests.Platformer;

/// <summary>Hurt directions, the forced-respawn and death sequences with their timings, the pause and the camera's
/// follow point.</summary>
public class HurtAndPauseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no hero, clock scale or
    /// fader state is meant to pass from one test to the next through this field; Dispose ends the
    /// rig after each case.
    /// </summary>
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Spawns 0.01 above the floor and steps five times, so the hero has landed before a test acts
    /// on it. The tune callback goes to Spawn, while values on the rig's Health have to be set
    /// after this returns, as OldTuning does.
    /// </summary>
    private PlayerCharacter Standing(Action<PlayerCharacter>? tune = null)
    {
        HeroRig.Floor(-30, 60);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f), tune);
        _rig.Step(5);
        return hero;
    }

    // The knock-back and invulnerability these timings were measured with.
    private PlayerCharacter OldTuning()
    {
        var hero = Standing(h => h.hurtJumpSpeed = 5f);
        _rig.Health.invulnerabilityDuration = 1.5f;
        return hero;
    }

    /// <summary>
    /// Switches the dealer's own damage off before any step runs, so health changes only through
    /// the TakeDamage call in HitFrom and a count such as 5 - 1 = 4 stays exact, even if the hero
    /// later touches the dealer.
    /// </summary>
    private DamageDealer Dealer(Vector2 at, bool forceRespawn = false, int damage = 1)
    {
        var o = SceneObject.Create("dealer");
        o.Transform.Position = new Vector3(at, 0f);
        var d = o.AddComponent<DamageDealer>();
        d.DisableDamage();
        d.forceRespawn = forceRespawn;
        d.damage = damage;
        return d;
    }

    /// <summary>Hits the hero from a dealer placed so the stored direction (dealer to centre) is <paramref name="d"/>.</summary>
    private void HitFrom(Vector2 d, bool forceRespawn = false, int damage = 1)
    {
        // Subtracting puts the dealer on the opposite side: for d = (-2, 0.3) it stands 2 to the
        // right of the hero's centre and 0.3 below it, and the hero is thrown left.
        var dealer = Dealer(_rig.Health.Centre - d, forceRespawn, damage);
        _rig.Health.TakeDamage(dealer);
    }

    /// <summary>
    /// The rows fix the rule by the sign of dy. With the dealer above (dy &lt; 0) the throw is
    /// purely horizontal, and dx = 0 counts as right. With it below, the throw is a unit vector at
    /// 45 degrees, so (-2, 0.3) gives (-0.707, 0.707) however flat the real angle was. Straight
    /// below gives no throw at all.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -2f, 1f, 0f)]
    [InlineData(-0.5f, -2f, -1f, 0f)]
    [InlineData(0f, -1f, 1f, 0f)]
    [InlineData(-2f, 0.3f, -0.70710677f, 0.70710677f)]
    [InlineData(0f, 0.5f, 0f, 0f)]
    public void The_hurt_direction_throws_the_hero_away_from_the_dealer(float dx, float dy, float hx, float hy)
    {
        var hero = Standing();
        HitFrom(new Vector2(dx, dy));
        var h = hero.GetHurtDirection();
        Assert.Equal(hx, h.X, 4);
        Assert.Equal(hy, h.Y, 4);
    }

    /// <summary>
    /// Needs OldTuning, because the expected speed comes from hurtJumpSpeed 5 and the length of the
    /// flicker from 1.5 s of invulnerability.
    /// </summary>
    [Fact]
    public void A_hit_turns_the_hero_to_the_dealer_knocks_it_back_and_flickers_it_for_the_invulnerability()
    {
        var hero = OldTuning();
        HitFrom(new Vector2(-2f, 0.3f)); // dealer to the right
        Assert.Equal(1f, hero.GetFacing());
        Assert.True(_rig.Health.IsInvulnerable);
        Assert.Equal(4, _rig.Health.CurrentHealth);
        _rig.Step();
        Assert.Equal("Hurt", _rig.State);
        // The 45 degree direction times the hurt speed: 5 × 0.7071 is about 3.54, negative because
        // the dealer is on the right.
        Assert.Equal(-5f / MathF.Sqrt(2f), hero.GetMoveVector().X, 3);
        var sprite = hero.spriteRenderer!;
        int toggles = 0;
        bool last = sprite.Enabled;
        // 100 steps are 2 s, longer than the 1.5 s of invulnerability, so the loop also covers the
        // end of the flicker. That is why the sprite must be visible and the state Idle again
        // afterwards.
        for (int i = 0; i < 100; i++)
        {
            _rig.Step();
            if (sprite.Enabled != last) { toggles++; last = sprite.Enabled; }
        }
        Assert.True(toggles >= 10, $"{toggles} toggles");
        Assert.True(sprite.Enabled);
        Assert.Equal("Idle", _rig.State);
    }

    /// <summary>
    /// The hit still starts the invulnerability, but the hero's reaction is skipped while control
    /// is released. Two steps give the animator time to leave Idle if a hurt had been triggered
    /// after all.
    /// </summary>
    [Fact]
    public void A_hit_while_the_input_has_no_control_changes_nothing_on_the_hero_but_keeps_the_next_hits_off_a_while()
    {
        var hero = Standing();
        _rig.Input.ReleaseControl();
        HitFrom(new Vector2(-2f, 0.3f));
        _rig.Step(2);
        Assert.Equal("Idle", _rig.State);
        Assert.Equal(1f, hero.GetFacing());
        // Otherwise whatever overlaps the hero would take a heart every step until control came back.
        Assert.True(_rig.Health.IsInvulnerable);
    }

    [Fact]
    public void A_surviving_force_respawn_hit_fades_to_black_and_returns_to_the_checkpoint_keeping_the_health()
    {
        var hero = Standing();
        var cp = SceneObject.Create("checkpoint");
        cp.Transform.Position = new Vector3(-6f, 0f, 0f);
        var checkpoint = cp.AddComponent<Checkpoint>();
        checkpoint.respawnFacingLeft = true;
        hero.SetChekpoint(checkpoint);
        // Walks away from the start first, so that ending at x = -6 can only come from the move to
        // the checkpoint.
        _rig.Hold(KeyCode.D, 30);
        HitFrom(new Vector2(1f, 0.5f), forceRespawn: true);
        Assert.False(_rig.Input.HaveControl);
        int toggles = 0;
        bool shown = hero.spriteRenderer!.Enabled;
        // 45 steps are 0.9 s, still inside the 1 s wait before the fade, so the screen has to be
        // fully clear afterwards. One flicker every 0.1 s gives about 9 toggles; two flickers
        // running together would leave the range.
        for (int i = 0; i < 45; i++)
        {
            _rig.Step();
            if (hero.spriteRenderer.Enabled != shown) { toggles++; shown = !shown; }
        }
        Assert.InRange(toggles, 6, 11); // one flicker every 0.1 s, not two at once
        Assert.Equal(0f, ScreenFader.Instance.Alpha);
        // Brings the time since the hit to 2.2 s, just after the wait and the fade end at 2 s. The
        // hero has already been moved and turned behind the black screen, but control comes back
        // only after the fade in, by 3.4 s.
        _rig.Seconds(1.3f); // 1 s wait + 1 s fade
        Assert.Same(ScreenFader.Instance.blackScreen, ScreenFader.Instance.ShownScreen);
        Assert.Equal(-6f, _rig.Feet.X, 2);
        Assert.Equal(-1f, hero.GetFacing());
        Assert.Equal(4, _rig.Health.CurrentHealth);
        _rig.Seconds(1.2f);
        Assert.True(_rig.Input.HaveControl);
    }

    /// <summary>
    /// Follows the death along one timeline counted from the hit: 0.9 s screen clear, 2.1 s game
    /// over shown, 3.9 s still dead where it fell, 4.1 s back at the start with 5 health, 5.3 s
    /// control returned. The step counts of the loops add up to these times, so changing one loop
    /// shifts the checks after it.
    /// </summary>
    [Fact]
    public void Death_releases_control_fades_to_game_over_and_respawns_at_the_start_with_full_health()
    {
        var hero = OldTuning();
        _rig.Hold(KeyCode.A, 30);
        HitFrom(new Vector2(1f, 0.5f), forceRespawn: true, damage: 5); // a killing hit from a force-respawn hazard
        var visited = new List<string>();
        // Records a state only when it differs from the last one noted, so the list holds the
        // order of the states and not their length in steps.
        void Note() { if (visited.Count == 0 || visited[^1] != _rig.State) visited.Add(_rig.State); }
        Assert.False(_rig.Input.HaveControl);
        for (int i = 0; i < 45; i++) { _rig.Step(); Note(); }
        Assert.Equal(0f, ScreenFader.Instance.Alpha);
        for (int i = 0; i < 60; i++) { _rig.Step(); Note(); }
        Assert.Same(ScreenFader.Instance.gameOverScreen, ScreenFader.Instance.ShownScreen);
        for (int i = 0; i < 90; i++) { _rig.Step(); Note(); } // 3.9 s: still lying there
        Assert.True(_rig.Feet.X < -3f, $"at {_rig.Feet.X}");
        Assert.Equal(0, _rig.Health.CurrentHealth);
        for (int i = 0; i < 10; i++) { _rig.Step(); Note(); } // 4.1 s: back at the start
        Assert.Equal(0f, _rig.Feet.X, 2);
        Assert.Equal(5, _rig.Health.CurrentHealth);
        Assert.False(_rig.Input.HaveControl);
        for (int i = 0; i < 60; i++) { _rig.Step(); Note(); }
        Assert.True(_rig.Input.HaveControl);
        // Starts at the first Hurt, since the walk before the hit may leave other states at the
        // front of the list.
        Assert.Equal(new[] { "Hurt", "Dead", "DeadLanding", "Respawn", "Idle" }, visited.Skip(visited.IndexOf("Hurt")).Take(5));
    }

    /// <summary>
    /// Control returns while the grace is still running, so the test waits for control first and
    /// then counts toggles until the grace ends. Both loops stop after 1000 steps, 20 s, so a
    /// sequence that never ends fails an assert instead of hanging.
    /// </summary>
    [Fact]
    public void The_grace_after_a_respawn_flickers_until_the_hero_can_be_hit_again()
    {
        var hero = Standing();
        HitFrom(new Vector2(1f, 0.5f), damage: 5);
        for (int i = 0; i < 1000 && !_rig.Input.HaveControl; i++) _rig.Step();
        Assert.True(_rig.Input.HaveControl);
        Assert.True(_rig.Health.IsInvulnerable);
        var sprite = hero.spriteRenderer!;
        int toggles = 0;
        bool shown = sprite.Enabled;
        for (int i = 0; i < 1000 && _rig.Health.IsInvulnerable; i++)
        {
            _rig.Step();
            if (sprite.Enabled != shown) { toggles++; shown = !shown; }
        }
        Assert.False(_rig.Health.IsInvulnerable);
        Assert.True(toggles >= 2, $"{toggles} toggles");
        _rig.Seconds(1.5f); // the flicker counts whole blinks, so it may end a little after the grace
        Assert.True(sprite.Enabled);
    }

    [Fact]
    public void A_killing_hit_from_a_force_respawn_dealer_is_a_death_not_a_trip_to_the_checkpoint()
    {
        Standing();
        HitFrom(new Vector2(1f, 0.5f), forceRespawn: true, damage: 5);
        // Read straight after the hit with no step between, while the animator has not yet
        // consumed the trigger it was given.
        Assert.True(_rig.Animator.IsTriggerSet(AnimationHashOf("Hurt")));
        Assert.False(_rig.Animator.IsTriggerSet(AnimationHashOf("ForcedRespawn")));
    }

    [Fact]
    public void A_respawn_forgets_a_hurt_that_has_not_played_yet()
    {
        var hero = Standing();
        // With the animator off no transition can use up the Hurt trigger, so when it is gone
        // below, Respawn has cleared it.
        _rig.Animator.Enabled = false;
        HitFrom(new Vector2(1f, 0.5f));
        Assert.True(_rig.Animator.IsTriggerSet(AnimationHashOf("Hurt")));
        hero.Respawn(false, false);
        Assert.False(_rig.Animator.IsTriggerSet(AnimationHashOf("Hurt")));
    }

    [Fact]
    public void Unpause_while_the_game_runs_does_nothing()
    {
        var hero = Standing();
        _rig.Input.ReleaseControl(); // a cut-scene holds the controls
        hero.Unpause();
        _rig.Step(3);
        Assert.False(_rig.Input.HaveControl);
        Assert.Equal(1f, Clock.Scale);
    }

    private static int AnimationHashOf(string name) => Arcade.Engine.Animation.AnimationController.NameToHash(name);

    /// <summary>
    /// Resuming has two stages. The second Esc sets the clock running at once, but InPause stays
    /// true until the menu scene is gone and control is back, two steps later. A press in between
    /// must neither pause again nor start a second unpause.
    /// </summary>
    [Fact]
    public void Pause_then_unpause_and_a_third_press_during_the_unpause_does_nothing()
    {
        var hero = Standing();
        _rig.Tap(KeyCode.Escape);
        Assert.True(hero.InPause);
        Assert.Equal(0f, Clock.Scale);
        _rig.Step();
        Assert.NotNull(_rig.World.Scenes.Find(PauseMenu.SceneName));
        Assert.False(_rig.Input.HaveControl);

        _rig.Tap(KeyCode.Escape);
        Assert.Equal(1f, Clock.Scale);
        Assert.True(hero.InPause);
        _rig.Tap(KeyCode.Escape); // the sequence has not ended: ignored
        Assert.Equal(1f, Clock.Scale);
        _rig.Step(2);
        Assert.False(hero.InPause);
        Assert.Null(_rig.World.Scenes.Find(PauseMenu.SceneName));
        Assert.True(_rig.Input.HaveControl);
    }

    [Fact]
    public void A_death_in_the_step_after_resuming_keeps_the_controls_and_the_pause_off_until_the_hero_is_back()
    {
        var hero = Standing();
        _rig.Tap(KeyCode.Escape);
        _rig.Step();
        _rig.Tap(KeyCode.Escape); // resume, and the acid kills the hero before the controls are back
        HitFrom(new Vector2(1f, 0.5f), forceRespawn: true, damage: 5);
        // Two steps are enough for the resume to finish, as in the test before this one. It clears
        // InPause but must not hand back control, because the death now holds it.
        _rig.Step(2);
        Assert.False(hero.InPause);
        Assert.False(_rig.Input.HaveControl);
        // Esc during the death pause opens no menu that the death's fades would then run under.
        _rig.Tap(KeyCode.Escape);
        _rig.Step();
        Assert.False(hero.InPause);
        Assert.Null(_rig.World.Scenes.Find(PauseMenu.SceneName));
        // The death sequence needs a little over 5 s, so 6 s is enough for control and full health
        // to return.
        _rig.Seconds(6f);
        Assert.True(_rig.Input.HaveControl);
        Assert.Equal(5, _rig.Health.CurrentHealth);
        Assert.Equal(1f, Clock.Scale);
    }

    /// <summary>
    /// Esc has to go by InPause and not by a clock scale of 0, or the menu could not be closed
    /// here. Resuming sets the scale to 1 and does not go back to the 0.5 found under the menu.
    /// </summary>
    [Fact]
    public void Esc_closes_the_pause_menu_even_when_something_set_the_clock_running_under_it()
    {
        var hero = Standing();
        _rig.Tap(KeyCode.Escape);
        _rig.Step();
        Clock.Scale = 0.5f; // a cut-scene's slow motion mixing in while the menu is up
        _rig.Tap(KeyCode.Escape);
        _rig.Step(2);
        Assert.False(hero.InPause);
        Assert.Null(_rig.World.Scenes.Find(PauseMenu.SceneName));
        Assert.True(_rig.Input.HaveControl);
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void No_pause_starts_while_the_screen_fades()
    {
        var hero = Standing();
        ScreenFader.FadeSceneOut();
        _rig.Tap(KeyCode.Escape);
        Assert.False(hero.InPause);
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void The_camera_point_leads_by_facing_and_speed_at_the_damped_rate()
    {
        // The point's goal is the facing offset plus speed times the speed offset: 2 + 10 × 0.2 =
        // 4. Dividing that by the damp time gives the rate, 4 / 0.5 = 8, so one step covers 8 ×
        // 0.02 = 0.16 of the way, from 0 to 0.64.
        var hero = Standing(h =>
        {
            h.maxSpeed = 10f; h.cameraHorizontalFacingOffset = 2f; h.cameraHorizontalSpeedOffset = 0.2f; h.maxHorizontalDeltaDampTime = 0.5f;
            h.cameraVerticalInputOffset = 0f; h.maxVerticalDeltaDampTime = 0f;
        });
        var target = hero.cameraFollowTarget!;
        // Keeps the animator's states from replacing the move vector that the test sets by hand.
        _rig.Animator.Enabled = false;
        target.LocalPosition = Vector3.Zero;
        hero.SetMoveVector(new Vector2(10f, 0f));
        _rig.Step();
        Assert.Equal(4f * 0.16f, target.LocalPosition.X, 3); // 8 per second × 0.02 s of the way to x = 4
        _rig.Step(200);
        Assert.Equal(4f, target.LocalPosition.X, 2);
        hero.SetMoveVector(Vector2.Zero);
        // Facing left at speed 0 leaves only the facing offset, now negative: -2.
        hero.UpdateFacing(true);
        _rig.Step(200);
        Assert.Equal(-2f, target.LocalPosition.X, 2);
    }

    [Fact]
    public void The_camera_point_looks_up_after_the_delay_at_a_constant_speed_and_snaps_back_on_a_tap()
    {
        // An offset of 3 with a damp time of 1 s gives 3 units per second. At 0.48 s the 0.5 s
        // delay still holds the point at exactly 0; at 1 s it has risen for 0.5 s, about 1.5; one
        // second later it stands at the limit of 3. Letting go brings it down at the same rate,
        // back to 1.5 after 0.5 s.
        var hero = Standing(h => { h.cameraVerticalInputOffset = 3f; h.maxVerticalDeltaDampTime = 1f; h.verticalCameraOffsetDelay = 0.5f; });
        var target = hero.cameraFollowTarget!;
        _rig.Animator.Enabled = false;
        _rig.Feed.KeyDown(KeyCode.W);
        _rig.Seconds(0.48f);
        Assert.Equal(0f, target.LocalPosition.Y);
        _rig.Seconds(0.52f); // about 0.5 s of rising at 3 per second
        Assert.InRange(target.LocalPosition.Y, 1.4f, 1.7f);
        _rig.Seconds(1f);
        Assert.Equal(3f, target.LocalPosition.Y, 3);
        _rig.Feed.KeyUp(KeyCode.W);
        _rig.Seconds(0.5f);
        Assert.Equal(1.5f, target.LocalPosition.Y, 2);
        _rig.Hold(KeyCode.W, 1); // a tap inside the delay puts it at 0 at once
        Assert.Equal(0f, target.LocalPosition.Y);
    }

    /// <summary>
    /// A damp time of 0 must not end up as a divisor: the exact comparison with zero would fail on
    /// a NaN as well as on any drift.
    /// </summary>
    [Fact]
    public void With_every_camera_value_at_zero_the_point_stays_at_the_hero()
    {
        var hero = Standing(h =>
        {
            h.cameraHorizontalFacingOffset = 0f; h.cameraHorizontalSpeedOffset = 0f; h.cameraVerticalInputOffset = 0f;
            h.maxHorizontalDeltaDampTime = 0f; h.maxVerticalDeltaDampTime = 0f; h.verticalCameraOffsetDelay = 0f;
        });
        _rig.Hold(KeyCode.D, 20);
        _rig.Hold(KeyCode.W, 20);
        Assert.Equal(Vector3.Zero, hero.cameraFollowTarget!.LocalPosition);
    }
}
