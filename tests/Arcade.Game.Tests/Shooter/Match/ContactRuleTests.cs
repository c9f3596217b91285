/*
 * Checks what a contact with a Done_DestroyByContact hazard does to both objects, the score, the
 * lives and the boss fight. Most tests build a Rig, which starts a match, adds one hazard and lets
 * it start too; Other then makes the colliding object, and Hit raises the contact by hand and
 * steps the world once before the asserts read the result. Lives and boss health are static, so
 * the tests write them only after the Rig has started its match. Touch raises a contact without a
 * step, for cases where two contacts must share a frame.
 */
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Match;

public class ContactRuleTests
{
    /// <summary>
    /// Owns the fixture and disposes it, so each test holds its Rig in a using declaration.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly ShooterFixture F;
        public readonly Done_DestroyByContact Hazard;
        /// <summary>
        /// Counts the objects made so far, to place them 10 units apart: the first lands at x = 50,
        /// the second at x = 60.
        /// </summary>
        private int _others;

        /// <summary>
        /// The hazard is added after the first step, so it finds a running match when it starts;
        /// the second step gives it that start before a test raises a contact.
        /// </summary>
        public Rig(Action<Done_GameController>? configure = null, int score = 0)
        {
            F = new ShooterFixture(score);
            F.World.Step(0.02f);
            // After the match start, which resets the boss flags.
            configure?.Invoke(F.Controller);
            var hazard = SceneObject.Create("asteroid");
            hazard.AddComponent<SphereCollider3D>().isTrigger = true;
            Hazard = hazard.AddComponent<Done_DestroyByContact>();
            Hazard.scoreValue = 10;
            // The two templates have different names so that SpawnedNames tells a hazard's
            // explosion from the ship's.
            Hazard.explosion = ShooterFixture.Template("explosion");
            Hazard.playerExplosion = ShooterFixture.Template("shipExplosion");
            F.World.Step(0.02f);
        }

        public SceneObject Other(string tag)
        {
            var o = SceneObject.Create("other-" + tag);
            o.Tag = tag;
            // Far from the hazard, so only the contact the test raises counts.
            o.Transform.Position = new System.Numerics.Vector3(50f + 10f * _others++, 0f, 0f);
            // Touch passes this collider to the raised contact, so an object without one could not
            // be used there.
            o.AddComponent<SphereCollider3D>();
            return o;
        }

        public void Hit(SceneObject other) => Hit(Hazard, other);

        /// <summary>
        /// The step lets the frame of the contact finish, so that Exists and ActiveSelf show its
        /// outcome.
        /// </summary>
        public void Hit(Done_DestroyByContact on, SceneObject other)
        {
            Touch(on, other);
            F.World.Step(0.02f);
        }

        /// <summary>A contact within the current frame, with no step after it.</summary>
        public void Touch(Done_DestroyByContact on, SceneObject other)
            => F.World.RaiseTrigger(on.SceneObject, other.GetComponent<Collider3D>()!, begin: true);

        /// <summary>Another hazard with the same rules as <see cref="Hazard"/>.</summary>
        public Done_DestroyByContact SecondHazard()
        {
            // Steps the world so that the new hazard has started before it is touched. Call it
            // before setting up a state that a frame could change. It stands at x = -50, away from
            // both the first hazard and the objects of Other.
            var o = SceneObject.Create("asteroid 2");
            o.Transform.Position = new System.Numerics.Vector3(-50f, 0f, 0f);
            o.AddComponent<SphereCollider3D>().isTrigger = true;
            var rules = o.AddComponent<Done_DestroyByContact>();
            rules.scoreValue = 10;
            F.World.Step(0.02f);
            return rules;
        }

        /// <summary>Turns <see cref="Hazard"/> into boss 1 in its fight, one hit from its kill.</summary>
        public void MakeHazardBossOne(float healthLeft = 10f)
        {
            // A hit takes 10 health, so the default of 10 falls to exactly 0 on the next one,
            // while a larger value keeps the boss alive through it. The bar is switched on here so
            // that a later check that it is hidden proves something.
            Hazard.SceneObject.Tag = "boss";
            Hazard.scoreValue = 1000;
            F.Controller.boss1_1 = false;
            F.Controller.bossmode = true;
            F.Controller.health_bar!.SetActive(true);
            HealthBarScript.health = healthLeft;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The hazard survives as well as the other object, so these tags must be turned away before
    /// scoring, explosions or removal.
    /// </summary>
    [Theory]
    [InlineData("Boundary")]
    [InlineData("Enemy")]
    [InlineData("Power")]
    [InlineData("Speed")]
    [InlineData("Life")]
    public void Ignored_tags_change_nothing(string tag)
    {
        using var rig = new Rig();
        var other = rig.Other(tag);
        rig.Hit(other);
        Assert.True(other.Exists());
        Assert.True(rig.Hazard.Exists());
        Assert.DoesNotContain("explosion", rig.F.SpawnedNames);
        Assert.Equal(0, rig.F.Controller.score);
    }

    /// <summary>
    /// The hazard's 10 points reach both the number and the label, which shows them with a leading
    /// space.
    /// </summary>
    [Fact]
    public void A_shot_outside_a_boss_fight_scores_and_removes_both()
    {
        using var rig = new Rig();
        var shot = rig.Other("Shot");
        rig.Hit(shot);
        Assert.False(shot.Exists());
        Assert.False(rig.Hazard.Exists());
        Assert.Equal(10, rig.F.Controller.score);
        Assert.Equal(" 10", rig.F.Controller.score2!.Shown.ToString());
        Assert.Contains("explosion", rig.F.SpawnedNames);
    }

    /// <summary>
    /// With 2 lives the hit leaves 1, and the ship and hazard both stay while the 10 points count.
    /// With 1 life it leaves 0: the ship is only hidden if the continue is still to take, but
    /// removed with game over if it was taken. Starting from 0 gives -1 and game over, whatever the
    /// continue flag says.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1, false, false, false)]
    [InlineData(1, false, 0, true, false, true)]
    [InlineData(1, true, 0, false, true, false)]
    [InlineData(0, false, -1, false, true, false)]
    [InlineData(0, true, -1, false, true, false)]
    public void A_ship_hit_costs_a_life_and_at_the_last_one_offers_the_continue_once(int lives, bool continueTaken, int after, bool offer, bool gameOver, bool shipHidden)
    {
        using var rig = new Rig(gc => gc.packAfterDeath = false);
        rig.F.Controller.packAfterDeath = continueTaken;
        // Starting a match sets the lives to 1, so a value written before the Rig was built would
        // be lost.
        Done_GameController.health = lives;
        var ship = rig.Other("Player");
        rig.Hit(ship);
        Assert.Equal(after, Done_GameController.health);
        Assert.Equal(offer, rig.F.Controller.AdMenu!.ActiveSelf);
        Assert.Equal(gameOver, rig.F.Controller.IsGameOver);
        if (shipHidden) { Assert.True(ship.Exists()); Assert.False(ship.ActiveSelf); }
        if (gameOver) Assert.False(ship.Exists());
        if (after >= 1)
        {
            Assert.True(ship.Exists() && ship.ActiveSelf);
            Assert.True(rig.Hazard.Exists());
            Assert.Equal(10, rig.F.Controller.score);
        }
        else Assert.Contains("shipExplosion", rig.F.SpawnedNames);
    }

    /// <summary>
    /// The hit object is the plain hazard, not the boss: while bossmode is on, its contact with a
    /// shot is charged to the boss's health instead.
    /// </summary>
    [Fact]
    public void During_a_boss_fight_a_hit_on_an_ordinary_hazard_damages_the_boss_removes_only_the_shot_and_scores_nothing()
    {
        using var rig = new Rig(gc => { gc.boss1_1 = false; gc.bossmode = true; });
        var boss = SceneObject.Create("boss");
        boss.Tag = "boss";
        // The check is on the difference of 10, so it holds for any starting health that survives
        // the hit.
        float before = HealthBarScript.health;
        var shot = rig.Other("Shot");
        rig.Hit(shot);
        Assert.Equal(before - 10f, HealthBarScript.health);
        Assert.False(shot.Exists());
        Assert.True(rig.Hazard.Exists());
        Assert.Equal(0, rig.F.Controller.score);
    }

    /// <summary>
    /// One shot takes the health from 10 to exactly 0, which must already count as a kill. Each
    /// boss sets its own next hazardCount: 25, 35 or 50. The hazard that was hit goes too and pays
    /// its 10 points, unlike a hit in mid-fight.
    /// </summary>
    [Theory]
    [InlineData(1, 25)]
    [InlineData(2, 35)]
    [InlineData(3, 50)]
    public void A_boss_at_exactly_zero_health_is_killed(int k, int nextWave)
    {
        using var rig = new Rig(gc =>
        {
            // Only the flags of boss k become false, so exactly one boss is in its fight; for k =
            // 2 that is boss2_1 and bossIsDead2, with the other four true.
            gc.boss1_1 = k != 1; gc.boss2_1 = k != 2; gc.boss3_1 = k != 3;
            gc.bossIsDead1 = k != 1; gc.bossIsDead2 = k != 2; gc.bossIsDead3 = k != 3;
            gc.bossmode = true;
        });
        var bossObject = SceneObject.Create("boss");
        bossObject.Tag = "boss";
        var bar = k == 1 ? rig.F.Controller.health_bar! : k == 2 ? rig.F.Controller.health_bar2! : rig.F.Controller.health_bar3!;
        bar.SetActive(true);
        if (k == 1) HealthBarScript.health = 10f; else if (k == 2) HealthBarScript2.health = 10f; else HealthBarScript3.health = 10f;
        rig.Hit(rig.Other("Shot"));
        Assert.False(rig.Hazard.Exists());
        Assert.False(bar.ActiveSelf);
        Assert.Equal(nextWave, rig.F.Controller.hazardCount);
        Assert.Equal(-2f, rig.F.Controller.speed);
        Assert.False(rig.F.Controller.bossmode);
        Assert.Equal(10, rig.F.Controller.score);
        Assert.Equal(k == 1, rig.F.Log.Contains("are we here"));
    }

    /// <summary>
    /// Here the hazard itself is the boss, with one hit left. The ram costs one life, 2 to 1, and
    /// completes the kill for the full 1000 points.
    /// </summary>
    [Fact]
    public void A_boss_kill_completed_by_the_ship_leaves_the_ship_flying()
    {
        using var rig = new Rig();
        rig.MakeHazardBossOne();
        Done_GameController.health = 2;
        var ship = rig.Other("Player");
        rig.Hit(ship);
        Assert.True(rig.F.Controller.bossIsDead1);
        Assert.False(rig.F.Controller.bossmode);
        Assert.False(rig.Hazard.Exists());
        Assert.True(ship.Exists() && ship.ActiveSelf);
        Assert.Equal(1, Done_GameController.health);
        Assert.Equal(1000, rig.F.Controller.score);
    }

    /// <summary>
    /// The shot still clears the hazard after game over; only the score and its label stay at 50.
    /// </summary>
    [Fact]
    public void After_game_over_shots_in_flight_score_nothing()
    {
        using var rig = new Rig();
        rig.F.Controller.AddScore(50);
        rig.F.Controller.GameOver();
        rig.Hit(rig.Other("Shot"));
        Assert.False(rig.Hazard.Exists());
        Assert.Equal(50, rig.F.Controller.score);
        Assert.Equal(" 50", rig.F.Controller.score2!.Shown.ToString());
    }

    [Fact]
    public void A_boss_killed_this_frame_still_counts_so_a_second_contact_in_the_same_frame_scores_nothing()
    {
        using var rig = new Rig();
        // Made first because SecondHazard steps the world, which must not happen between the two
        // contacts below.
        var second = rig.SecondHazard();
        rig.MakeHazardBossOne();
        // Touch rather than Hit keeps both contacts in one frame. The first ends the fight, yet
        // the second must still be treated as a boss-fight hit: its hazard survives and its 10
        // points are not added to the 1000.
        rig.Touch(rig.Hazard, rig.Other("Shot"));
        Assert.True(rig.F.Controller.bossIsDead1);
        rig.Touch(second, rig.Other("Shot"));
        rig.F.World.Step(0.02f);
        Assert.Equal(1000, rig.F.Controller.score);
        Assert.True(second.Exists());
    }

    /// <summary>
    /// With 500 health left, one hit of damage cannot explain the end of the fight; the loss of the
    /// last ship ends it. The boss's flags, bar and hazardCount of 25 end up as after a kill, but
    /// its 1000 points are not paid.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)] // the last life, the continue still to take: the offer opens
    [InlineData(1, true, true)]   // the last life with the continue taken: game over
    [InlineData(0, false, true)]  // a hit below zero: game over
    public void A_boss_rammed_by_the_last_ship_ends_its_fight_without_points(int lives, bool continueTaken, bool gameOver)
    {
        using var rig = new Rig();
        rig.MakeHazardBossOne(healthLeft: 500f);
        rig.F.Controller.packAfterDeath = continueTaken;
        Done_GameController.health = lives;
        rig.Hit(rig.Other("Player"));
        Assert.False(rig.Hazard.Exists());
        Assert.True(rig.F.Controller.bossIsDead1);
        Assert.False(rig.F.Controller.bossmode);
        Assert.False(rig.F.Controller.health_bar!.ActiveSelf);
        Assert.Equal(25, rig.F.Controller.hazardCount);
        Assert.Equal(0, rig.F.Controller.score);
        Assert.Equal(gameOver, rig.F.Controller.IsGameOver);
        Assert.Equal(!gameOver, rig.F.Controller.AdMenu!.ActiveSelf);
    }

    /// <summary>
    /// Uses a bare World because the Rig's fixture would supply the controller that must be absent
    /// here.
    /// </summary>
    [Fact]
    public void Without_a_controller_the_start_logs_the_missing_script()
    {
        using var world = new World();
        SceneObject.Create("hazard").AddComponent<Done_DestroyByContact>();
        world.Step(0.02f);
        Assert.Contains("Cannot find 'GameController' script", world.LogBook.Memory.Texts);
    }
}
