/*
 * Plays the offer to continue after the last life, from the lost ship through the advert and
 * countdown back to play or to the end of the match. The constructor builds the offer panel and
 * countdown on the fixture's controller, OpenOffer brings the match to the offer, and each test
 * then takes one way out: watch, skip, decline or fail. Clock.Scale shows the phase: 0 during the
 * advert, a tiny value during the countdown and 1 in play. Frames are stepped by hand at 0.02
 * seconds, so frame counts stand for unscaled time.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Match;
using Arcade.Game.Tests.Shooter.Match;
using Arcade.Kits.Ads;

namespace Arcade.Game.Tests.Shooter.Advert;

/// <summary>The whole continue in a headless match with the local advert service: the offer panel's two controls
/// are wired as the scene wires them and clicked as the player would.</summary>
public sealed class ContinueFlowTests : IDisposable
{
    private readonly ShooterFixture _f;
    private readonly Done_GameController _gc;
    private readonly UiButton _accept;
    private readonly UiButton _decline;
    private readonly Done_Timer _timer;
    private readonly Label _countdown;
    private readonly RewardedAdsButton _watch;
    private int _hazards;

    public ContinueFlowTests()
    {
        // Settings and service are static and outlive a test, so they are reset before the fixture
        // is built and again in Dispose.
        AdvertSettings.Reset();
        Adverts.Use(null);
        _f = new ShooterFixture();
        _gc = _f.Controller;
        // The ship gets the parts these tests rely on: a collider to be hit, the shield, and a
        // child renderer whose flicker can be watched.
        _gc.Player!.AddComponent<SphereCollider3D>();
        _gc.Player.AddComponent<SpawnShield>();
        SceneObject.Create("Model", _gc.Player.Transform).AddComponent<MeshRenderer>();
        SceneObject.Create("Adverts").AddComponent<Done_Ad>();

        // The countdown object carries its own switch, which the accept button uses to show it,
        // and is also the object that the timer turns off when done.
        var timer1 = _gc.timer1!;
        timer1.AddComponent<ObjectSwitch>();
        timer1.AddComponent<HideWhileFrozen>();
        _countdown = SceneObject.Create("Count", timer1.Transform).AddComponent<Label>();
        _timer = timer1.AddComponent<Done_Timer>();
        _timer.countdownText = _countdown;
        _timer.done = timer1;
        _timer.control = _gc;

        var host = _gc.SceneObject;
        // Accepting runs these three controller operations in this order, and the binding added
        // next shows the countdown.
        _accept = Control("Watch", host, "packOfDeath", "Time2", "IsDeads");
        _accept.onClick.bindings.Add(new EventBinding { target = timer1, component = nameof(ObjectSwitch), operation = nameof(ObjectSwitch.Show) });
        _watch = _accept.SceneObject.AddComponent<RewardedAdsButton>();
        _watch.control = Find.Component<Done_Ad>();
        _watch.myButton = _accept;
        _decline = Control("NoThanks", host, "NoThanks", "GameOver");
        // One step lets the new components start before a test clicks anything.
        _f.World.Step(0.02f);
    }

    public void Dispose()
    {
        _f.Dispose();
        Adverts.Use(null);
        AdvertSettings.Reset();
    }

    /// <summary>
    /// Adds one binding per operation, in the order given. Operations are named by string, so
    /// renaming a controller method means changing the names passed here.
    /// </summary>
    private UiButton Control(string name, SceneObject target, params string[] operations)
    {
        var o = SceneObject.Create(name, _gc.AdMenu!.Transform);
        o.AddComponent<UiRect>();
        var button = o.AddComponent<UiButton>();
        foreach (var op in operations)
            button.onClick.bindings.Add(new EventBinding { target = target, component = nameof(Done_GameController), operation = op });
        return button;
    }

    /// <summary>
    /// Fails the test if any other kind of service, or none, is in use.
    /// </summary>
    private LocalAdvertService Service => Assert.IsType<LocalAdvertService>(Adverts.Service);

    private SceneObject? Overlay => _f.World.AllObjects.FirstOrDefault(o => o.Name == "AdvertOverlay" && o.IsAlive);

    /// <summary>A hazard far from everything (or at <paramref name="at"/>) with the contact rules.</summary>
    private SceneObject Hazard(Vector3? at = null, int points = 0)
    {
        // The running number gives each hazard its own name and, by default, its own place (60,
        // 70, 80 and so on), so that hazards do not touch each other or the ship.
        var hazard = SceneObject.Create("asteroid" + _hazards);
        hazard.Transform.Position = at ?? new Vector3(60f + 10f * _hazards, 0f, 0f);
        _hazards++;
        hazard.AddComponent<SphereCollider3D>().isTrigger = true;
        var rules = hazard.AddComponent<Done_DestroyByContact>();
        rules.explosion = ShooterFixture.Template("explosion");
        rules.playerExplosion = ShooterFixture.Template("shipExplosion");
        rules.scoreValue = points;
        return hazard;
    }

    /// <summary>A hazard far from everything touches the ship.</summary>
    private void LoseLife()
    {
        // The hazard gets one step to start, the contact is then raised by hand because the two
        // are far apart, and a second step lets the results take hold.
        var hazard = Hazard();
        _f.World.Step(0.02f);
        _f.World.RaiseTrigger(hazard, _gc.Player!.GetComponent<Collider3D>()!, begin: true);
        _f.World.Step(0.02f);
    }

    /// <summary>
    /// Tests the condition before each step, so it returns 0 when already met. Running into the
    /// limit fails the test instead of hanging it.
    /// </summary>
    private int StepUntil(Func<bool> done, int limit)
    {
        int frames = 0;
        while (!done() && frames < limit)
        {
            _f.World.Step(0.02f);
            frames++;
        }
        Assert.True(done(), $"not reached within {limit} frames");
        return frames;
    }

    private void OpenOffer()
    {
        // The service gets ready in real time while the match plays.
        _f.Run(AdvertSettings.ReadyDelay + 0.1f);
        // A single hit is enough here to lose the last life and bring up the offer.
        LoseLife();
        Assert.True(_gc.isDead);
        Assert.True(_gc.AdMenu!.ActiveSelf);
        Assert.False(_gc.pauser!.ActiveSelf);
        Assert.False(_gc.Player!.ActiveSelf);
        Assert.Equal(1f, Clock.Scale);
        Assert.True(_accept.interactable);
    }

    [Fact]
    public void A_finished_advert_continues_the_match_once_and_the_next_last_life_ends_it()
    {
        OpenOffer();
        var oldShip = _gc.Player!;

        _accept.Activate();
        // Health is static, so it carries over to the new ship; the continue grants exactly one
        // life.
        Assert.Equal(1, Done_GameController.health);
        Assert.True(_gc.packAfterDeath);
        Assert.False(_gc.isDead);
        Assert.True(_gc.timer1!.ActiveSelf);
        Assert.Equal(0f, Clock.Scale);
        Assert.True(Service.IsPlaying);
        var ship = _gc.Player!;
        // The continue puts a new ship in place of the old one, which is gone only after the next
        // step. References taken before accepting are therefore stale.
        Assert.NotSame(oldShip, ship);
        Assert.True(ship.ActiveSelf);
        Assert.Equal(Vector3.Zero, ship.Transform.Position);

        _f.World.Step(0.02f);
        Assert.False(oldShip.IsAlive);
        var overlay = Overlay;
        Assert.NotNull(overlay);
        Assert.NotNull(overlay.GetComponent<Canvas>());
        Assert.NotNull(overlay.GetComponentInChildren<Label>());
        // Frozen while the advert plays: the countdown stands at 5, out of sight behind the advert.
        Assert.Equal("5", _countdown.text);
        Assert.False(_countdown.Enabled);

        int advertFrames = StepUntil(() => !Service.IsPlaying, 1000);
        // The advert runs to its full length although the clock scale is 0, so it does not depend
        // on scaled time.
        Assert.InRange(advertFrames * 0.02f, AdvertSettings.Length - 0.2f, AdvertSettings.Length + 0.1f);
        // A finished advert leaves a scale ten times smaller than a skipped or failed one (0.001),
        // which makes for the longer countdown.
        Assert.Equal(0.0001f, Clock.Scale);
        _f.World.Step(0.02f);
        Assert.Null(Overlay);
        Assert.Equal("5", _countdown.text);
        Assert.True(_countdown.Enabled);

        // The added 1 is the step already taken above, after the advert ended. The whole countdown
        // comes to 290 to 300 frames.
        int countdownFrames = StepUntil(() => !_gc.timer1.ActiveSelf, 1000) + 1;
        Assert.InRange(countdownFrames * 0.02f, 5.8f, 6.0f);
        Assert.Equal(1f, Clock.Scale);
        Assert.True(_gc.pauser!.ActiveSelf);
        Assert.False(_gc.IsGameOver);

        // The protection of the new ship is over two seconds after play resumed.
        _f.Run(2.1f);
        // The continue is spent: the next loss of the last life ends the match without an offer.
        // Nothing on the accept path hides the offer; a scene hides it with a further binding (ObjectSwitch.Hide).
        _gc.AdMenu!.SetActive(false);
        // Has to come after the protection has run out, or the hazard would pass through the ship.
        LoseLife();
        Assert.True(_gc.IsGameOver);
        Assert.False(_gc.AdMenu.ActiveSelf);
        Assert.True(_gc.pauser.ActiveSelf);
        Assert.False(ship.IsAlive);
        Assert.True(_gc.gameOverText!.ActiveSelf);
    }

    [Fact]
    public void The_new_ship_flickers_for_two_seconds_of_play_while_hazards_pass_through_and_those_at_the_spawn_are_cleared_for_nothing()
    {
        OpenOffer();
        // About 1.8 units from the spawn point, inside the cleared area; the other hazard, at 5
        // units, is outside it.
        var nearSpawn = Hazard(new Vector3(1f, 0f, 1.5f), points: 10);
        var farther = Hazard(new Vector3(0f, 0f, 5f), points: 10);
        _f.World.Step(0.02f);
        int score = _gc.score;
        // Counted beforehand, because losing the first ship may already have spawned explosions.
        // One more afterwards means that only the near hazard blew up.
        int explosions = _f.SpawnedNames.Count(n => n == "explosion");
        _accept.Activate();
        _f.World.Step(0.02f);
        Assert.False(nearSpawn.IsAlive);
        Assert.True(farther.IsAlive);
        Assert.Equal(explosions + 1, _f.SpawnedNames.Count(n => n == "explosion"));
        // The cleared hazard was worth 10 points, yet the score does not move.
        Assert.Equal(score, _gc.score);

        // Advert and countdown over, the ship still protected: a hazard passes through with no effect.
        StepUntil(() => !Service.IsPlaying, 1000);
        StepUntil(() => !_gc.timer1!.ActiveSelf, 1000);
        var ship = _gc.Player!;
        var shield = ship.GetComponent<SpawnShield>()!;
        var model = ship.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(shield.IsProtected);
        // Both flags have to turn true within 40 steps (0.8 seconds): a model that stays visible
        // or stays hidden fails.
        bool hidden = false, shown = false;
        for (int i = 0; i < 40; i++)
        {
            _f.World.Step(0.02f);
            hidden |= !model.Enabled;
            shown |= model.Enabled;
        }
        Assert.True(hidden && shown, "the protected ship does not flicker");
        var passing = Hazard(points: 10);
        _f.World.Step(0.02f);
        _f.World.RaiseTrigger(passing, ship.GetComponent<Collider3D>()!, begin: true);
        _f.World.Step(0.02f);
        // The hazard survives, and health and score are unchanged, so the contact had no effect on
        // either side.
        Assert.True(passing.IsAlive);
        Assert.Equal(1, Done_GameController.health);
        Assert.Equal(score, _gc.score);
        Assert.False(_gc.IsGameOver);

        // With the 42 steps above (0.84 seconds) this makes about 2.14 seconds of play, just past
        // the two seconds of protection.
        _f.Run(1.3f);
        Assert.False(shield.IsProtected);
        // The flicker must not end with the model hidden.
        Assert.True(model.Enabled);
        LoseLife();
        Assert.True(_gc.IsGameOver);
    }

    [Fact]
    public void A_skipped_advert_leaves_a_short_countdown()
    {
        OpenOffer();
        _accept.Activate();
        // The skip button is looked up only after SkipAfter has passed.
        _f.Run(AdvertSettings.SkipAfter + 0.1f);
        var skip = Overlay!.GetComponentInChildren<UiButton>()!;
        skip.Activate();
        Assert.Equal(0.001f, Clock.Scale);
        int frames = StepUntil(() => !_gc.timer1!.ActiveSelf, 200);
        // 25 to 35 frames, about a tenth of the countdown after a full advert.
        Assert.InRange(frames * 0.02f, 0.5f, 0.7f);
        Assert.Equal(1f, Clock.Scale);
        Assert.Null(Overlay);
    }

    [Fact]
    public void Declining_the_offer_ends_the_match_at_normal_speed()
    {
        OpenOffer();
        _decline.Activate();
        Assert.False(_gc.AdMenu!.ActiveSelf);
        Assert.Equal(1f, Clock.Scale);
        Assert.True(_gc.IsGameOver);
        Assert.True(_gc.restartButton!.ActiveSelf);
        // Declining does not use up the continue, and no advert starts.
        Assert.False(_gc.packAfterDeath);
        Assert.False(Service.IsPlaying);
    }

    /// <summary>
    /// Both failures have to end alike: the player keeps the continue, gets the short countdown and
    /// plays on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_advert_that_fails_or_a_service_error_keeps_the_continue_and_the_match_resumes_through_the_countdown(bool serviceError)
    {
        OpenOffer();
        if (serviceError)
        {
            // The accept path without the watch button's own show, then the service reports an error.
            _gc.packOfDeath();
            _gc.Time2();
            _gc.IsDeads();
            // Stands in for the button's fourth binding, which shows the countdown.
            _gc.timer1!.SetActive(true);
            _watch.OnAdvertError("the service went away");
            Assert.Contains("Bro it error'd", _f.Log);
        }
        else
        {
            // Makes the service fail when asked to show; the setting is static and is put back by
            // the reset in Dispose.
            AdvertSettings.FailureMode = AdvertFailureMode.FailShow;
            _accept.Activate();
            Assert.Contains(_f.World.LogBook.Memory.OfLevel(LogLevel.Warning), l => l.Text == "Error");
        }
        Assert.Null(Overlay);
        Assert.Equal(0.001f, Clock.Scale);
        // From here both cases share the checks: the countdown takes 0.5 to 0.7 seconds, as after
        // a skip, and the new ship is in play.
        int frames = StepUntil(() => !_gc.timer1!.ActiveSelf, 200);
        Assert.InRange(frames * 0.02f, 0.5f, 0.7f);
        Assert.Equal(1f, Clock.Scale);
        Assert.True(_gc.pauser!.ActiveSelf);
        Assert.True(_gc.packAfterDeath);
        Assert.True(_gc.Player!.ActiveInHierarchy);
        Assert.False(_gc.IsGameOver);
    }
}
