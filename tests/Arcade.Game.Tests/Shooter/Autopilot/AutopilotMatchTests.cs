/*
 * Runs ShooterAutopilot in a PlayableMatch and checks what it achieves: reaching a boss, shooting
 * a rock, escaping a missile, using the continue and releasing its input. A test builds a match,
 * usually adds the pilot through Fly, steps frames with Run or RunUntil, then reads the controller
 * and the ship. Some tests leave the pilot out, to show that the result comes from the pilot and
 * not from the scene. Hit forces a contact where a test needs the ship to be lost at a known
 * moment.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Physics3D;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Autopilot;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Autopilot;

/// <summary>The autopilot flying whole matches headless.</summary>
public sealed class AutopilotMatchTests
{
    /// <summary>
    /// The pilot has a seed of its own beside the match seed; a change to either can change how a
    /// run unfolds.
    /// </summary>
    private static ShooterAutopilot Fly(PlayableMatch m, int seed = 3) => ShooterAutopilot.AddTo(m.World, seed);

    [Fact]
    public void A_seeded_ten_minute_match_reaches_the_first_boss()
    {
        using var m = new PlayableMatch(seed: 11);
        var pilot = Fly(m);
        // The wait ends at the first frame where boss1_1 is false. Its limit of 600 s is about
        // 30000 frames of 0.02 s.
        bool reached = m.RunUntil(() => !m.Controller.boss1_1, 600f);
        Assert.True(reached, $"boss 1 not reached; {pilot.Summary}");
        Assert.True(m.Controller.score >= 2000);
        Assert.Empty(m.World.LogBook.Memory.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void Without_the_autopilot_the_ship_neither_moves_nor_fires()
    {
        using var m = new PlayableMatch();
        m.Run(3f);
        Assert.Equal(new Vector3(0f, 0f, -2f), m.Ship!.Transform.Position);
        // The shot template is named "bolt" too, so this check relies on templates staying outside
        // the world, where Find does not see them.
        Assert.Null(Find.ByName("bolt"));
    }

    [Fact]
    public void A_hazard_off_to_the_side_is_lined_up_and_shot_down()
    {
        using var m = new PlayableMatch();
        Fly(m);
        m.Run(1f);
        // Tagged "Enemy" like every hazard of the shipped scene; its points make it a target.
        var rock = SceneObject.Create("rock");
        rock.Tag = "Enemy";
        rock.Transform.Position = new Vector3(3f, 0f, 12f);
        rock.AddComponent<RigidBody3D>();
        rock.AddComponent(new SphereCollider3D { radius = 0.4f, isTrigger = true });
        rock.AddComponent(new Done_Mover { speed = -5f });
        rock.AddComponent(new Done_DestroyByContact { scoreValue = 20, playerExplosion = new SceneObject("boom") });

        // At speed 5 the rock covers only 10 units in 2 s, from z 12 to about z 2, so it must be
        // shot within that time and cannot just pass the ship.
        Assert.True(m.RunUntil(() => !rock.IsAlive || rock.IsDestroyRequested, 2f), $"the rock was not shot; ship at {m.Ship!.Transform.Position}");
        Assert.Equal(20, m.Controller.score);
        Assert.Equal(1, Done_GameController.health);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_homing_missile_fired_at_the_ship_is_outflown(bool piloted)
    {
        using var m = new PlayableMatch();
        if (piloted) Fly(m);
        m.Run(1f);
        var at = m.Ship!.Transform.Position;
        // Moved by its own transform, as the bosses' missiles are: its body reports no velocity.
        var missile = SceneObject.Create("missile");
        missile.Tag = "Missle";
        missile.Transform.Position = at + new Vector3(0f, 0f, 4f);
        missile.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        missile.AddComponent<RigidBody3D>().isKinematic = true;
        missile.AddComponent(new CapsuleCollider3D { radius = 0.15f, height = 0.6f, direction = 2, isTrigger = true });
        missile.AddComponent(new Homeing_Missle { speed = 5.5f, rotationSpeed = 1.6f, focusDistance = 3.5f, targetTag = "Player" });
        missile.AddComponent(new Done_DestroyByContact { scoreValue = 5, playerExplosion = new SceneObject("boom") });

        // At speed 5.5 the missile can fly about 22 units in 4 s against a starting gap of 4, so a
        // ship that sits still is reached well before the check.
        m.Run(4f);
        // Unpiloted, the ship sits still and the missile finds it; piloted, the ship is never touched.
        Assert.Equal(piloted, Done_GameController.health == 1 && !m.Controller.isDead);
    }

    /// <summary>A hazard far from everything touches the ship.</summary>
    private static void Hit(PlayableMatch m)
    {
        var hazard = SceneObject.Create("rock");
        hazard.Transform.Position = new Vector3(60f, 0f, 0f);
        hazard.AddComponent<SphereCollider3D>().isTrigger = true;
        hazard.AddComponent<Done_DestroyByContact>().playerExplosion = new SceneObject("boom");
        m.World.Step(PlayableMatch.Dt);
        // At x 60 the hazard overlaps nothing near the ship, so the contact is raised by hand. The
        // step before gives the new components a frame to start; the step after lets the result
        // show.
        m.World.RaiseTrigger(hazard, m.Ship!.GetComponent<Collider3D>()!, begin: true);
        m.World.Step(PlayableMatch.Dt);
    }

    [Fact]
    public void It_takes_the_continue_flies_the_new_ship_and_enters_its_name_at_game_over()
    {
        using var m = new PlayableMatch();
        var pilot = Fly(m);
        m.Run(2f);
        var first = m.Ship!.SceneObject;
        Hit(m);
        Assert.True(m.Controller.isDead || m.Controller.packAfterDeath);

        // The watch button is pressed once the advert is ready; the advert plays out, the countdown restores time.
        Assert.True(m.RunUntil(() => m.Controller.packAfterDeath, 2f));
        // Waiting for both the scale of 1 and the hidden panel means the countdown is over, so the
        // frames that follow run at normal speed.
        Assert.True(m.RunUntil(() => Clock.Scale == 1f && !m.Controller.timer1!.ActiveSelf, 20f));
        var ship = m.Ship!;
        Assert.NotSame(first, ship.SceneObject);
        Assert.False(m.Controller.IsGameOver);
        m.Run(1f);
        Assert.False(float.IsNaN(pilot.TargetX));
        Assert.NotEqual(Vector3.Zero, ship.Transform.Position);

        // The continue has been used, so this second hit ends the match instead of bringing the
        // offer back.
        Hit(m);
        Assert.True(m.Controller.IsGameOver);
        m.World.Step(PlayableMatch.Dt);
        // The name entry panel is already hidden by now, so the search has to include inactive
        // objects.
        var entry = m.Controller.leaderboard!.GetComponentInChildren<NameTransfer>(includeInactive: true)!;
        Assert.Equal("AUTO", entry.theName);
        Assert.False(m.Controller.leaderboard.ActiveSelf);
        Assert.True(m.Controller.restartButton!.ActiveSelf);
        Assert.Equal(1, pilot.MatchesEnded);
        Assert.Equal(new MatchSummary(m.Controller.score, m.Controller.waveCounter, Done_GameController.health, 0, true), pilot.Summary);

        // Without the restart setting the game-over screen stays.
        m.Run(5f);
        Assert.True(m.Controller.IsAlive);
        Assert.True(m.Controller.IsGameOver);
    }

    [Fact]
    public void The_fire_key_and_stick_are_released_when_the_ship_is_gone()
    {
        using var m = new PlayableMatch();
        Fly(m);
        m.Run(2f);
        var input = m.World.GetSystem<InputSystem>()!;
        Assert.True(ShooterInputHeld());
        SceneObject.Destroy(m.Ship!.SceneObject);
        // Two frames pass before the check, so that the destruction takes effect and the pilot can
        // then notice the missing ship.
        m.World.Step(PlayableMatch.Dt);
        m.World.Step(PlayableMatch.Dt);
        Assert.False(ShooterInputHeld());
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }

    private static bool ShooterInputHeld() => Arcade.Kits.Shooter.ShooterInput.GetButton("Fire1");
}
