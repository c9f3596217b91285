/*
 * Checks the local advert service by stepping a world whose game clock is frozen, so progress can
 * only come from unscaled time. The constructor clears the static advert settings and service
 * before it makes the world, and Dispose clears them again. Start registers the recorder and
 * initialises the service, Run lets time pass, and StartAndShow goes on to a playing advert. The
 * recorder turns callbacks into short strings, and the tests compare those in order.
 */
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Kits.Ads;

namespace Arcade.Kits.Tests.Ads;

public sealed class LocalAdvertServiceTests : IDisposable
{
    private const string Rewarded = "rewardedVideo";
    private readonly World _world;
    private readonly Recorder _heard = new();

    /// <summary>
    /// The settings are static and some tests change FailureMode, so they are reset here as well as
    /// in Dispose; a test then does not depend on the one before it.
    /// </summary>
    public LocalAdvertServiceTests()
    {
        AdvertSettings.Reset();
        Adverts.Use(null);
        _world = new World(new WorldOptions { Seed = 3 });
        // The advert plays while the game is frozen: nothing here may depend on game time.
        Clock.Scale = 0f;
    }

    public void Dispose()
    {
        _world.Dispose();
        AdvertSettings.Reset();
        Adverts.Use(null);
    }

    /// <summary>
    /// Writes the result name before the placement, as in "Finished rewardedVideo". Error messages
    /// are cut down to "error", so their wording is not tested.
    /// </summary>
    private sealed class Recorder : IAdvertListener
    {
        public readonly List<string> Events = new();
        public void OnAdvertReady(string placementId) => Events.Add("ready " + placementId);
        public void OnAdvertStarted(string placementId) => Events.Add("started " + placementId);
        public void OnAdvertFinished(string placementId, AdvertResult result) => Events.Add($"{result} {placementId}");
        public void OnAdvertError(string message) => Events.Add("error");
    }

    /// <summary>
    /// The listener is added before Initialize so that it hears the ready event. Assert.IsType also
    /// checks that the local service is the one in use after Adverts.Use(null).
    /// </summary>
    private LocalAdvertService Start()
    {
        var service = Assert.IsType<LocalAdvertService>(Adverts.Service);
        service.AddListener(_heard);
        service.Initialize("1234567");
        return service;
    }

    private void Run(float seconds)
    {
        // Rounded, not cut off, because a float quotient just under a whole number would lose a
        // frame. 0.4 seconds gives 20 frames.
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++) _world.Step(0.02f);
    }

    /// <summary>
    /// Searched afresh on each read, so it turns null once the overlay is no longer alive.
    /// </summary>
    private SceneObject? Overlay => _world.AllObjects.FirstOrDefault(o => o.Name == "AdvertOverlay" && o.IsAlive);

    /// <summary>
    /// Waits 0.1 seconds past the delay so the placement is surely ready, then takes one step after
    /// Show before the overlay is looked for.
    /// </summary>
    private LocalAdvertService StartAndShow()
    {
        var service = Start();
        Run(AdvertSettings.ReadyDelay + 0.1f);
        service.Show(Rewarded);
        _world.Step(0.02f);
        return service;
    }

    /// <summary>
    /// Not ready at 0.4 seconds and ready at 0.6, so the delay must end between the two. The extra
    /// second shows that the event is not repeated.
    /// </summary>
    [Fact]
    public void The_placement_becomes_ready_after_the_delay_in_real_time_and_is_announced_once()
    {
        var service = Start();
        Run(0.4f);
        Assert.False(service.IsReady(Rewarded));
        Assert.Empty(_heard.Events);
        Run(0.2f);
        Assert.True(service.IsReady(Rewarded));
        Assert.False(service.IsReady("banner"));
        Run(1f);
        Assert.Equal(new[] { "ready rewardedVideo" }, _heard.Events);
    }

    /// <summary>
    /// The first case asks too early for a known placement. The second waits long enough, but for a
    /// placement that does not become ready.
    /// </summary>
    [Theory]
    [InlineData(0.1f, Rewarded)]
    [InlineData(1f, "banner")]
    public void Showing_a_placement_that_is_not_ready_fails_at_once_without_an_overlay(float wait, string placement)
    {
        var service = Start();
        Run(wait);
        // In the one second case the ready event has already arrived, and it must not count in the
        // comparison below.
        _heard.Events.Clear();
        service.Show(placement);
        Assert.Equal(new[] { "Failed " + placement }, _heard.Events);
        _world.Step(0.02f);
        Assert.Null(Overlay);
        Assert.False(service.IsPlaying);
    }

    [Fact]
    public void The_overlay_counts_down_offers_its_skip_control_late_and_goes_away_when_skipped()
    {
        var service = StartAndShow();
        var overlay = Overlay;
        Assert.NotNull(overlay);
        Assert.NotNull(overlay.GetComponent<Canvas>());
        // Filled once and read again later: the list holds the Label objects themselves, so it
        // shows the countdown going from 8 to 5.
        var labels = new List<Label>();
        overlay.GetComponentsInChildren(labels, includeInactive: true);
        Assert.Contains(labels, l => l.text == "THE LOST KEYS");
        Assert.Contains("started rewardedVideo", _heard.Events);
        Assert.False(service.IsReady(Rewarded));

        // Inactive children must be included, as the skip control exists from the start but is
        // hidden.
        var skip = overlay.GetComponentInChildren<UiButton>(includeInactive: true)!;
        Assert.False(skip.SceneObject.ActiveSelf);
        // Too early: a direct call is refused as well.
        service.Skip();
        Assert.True(service.IsPlaying);
        Assert.Contains(labels, l => l.text == "8");

        Run(AdvertSettings.SkipAfter);
        Assert.True(skip.SceneObject.ActiveSelf);
        Assert.Contains(labels, l => l.text == "5");
        skip.Activate();
        Assert.Equal("Skipped rewardedVideo", _heard.Events[^1]);
        _world.Step(0.02f);
        Assert.Null(Overlay);
        // The reference kept from before shows that the object itself is gone, not merely no
        // longer found by name.
        Assert.False(overlay.IsAlive);

        // The next advert is ready again after the delay, and announced again.
        Run(AdvertSettings.ReadyDelay + 0.1f);
        Assert.Equal("ready rewardedVideo", _heard.Events[^1]);
    }

    [Fact]
    public void An_advert_watched_to_the_end_finishes_after_its_length_in_real_time_even_with_time_frozen()
    {
        var service = StartAndShow();
        // Stops 0.2 seconds short of the end, then runs 0.3 more, which passes the end by about
        // 0.1.
        Run(AdvertSettings.Length - 0.2f);
        Assert.True(service.IsPlaying);
        Assert.DoesNotContain(_heard.Events, e => e.StartsWith("Finished"));
        Run(0.3f);
        Assert.Equal("Finished rewardedVideo", _heard.Events[^1]);
        Assert.Equal(1, _heard.Events.Count(e => e.StartsWith("Finished")));
        _world.Step(0.02f);
        Assert.Null(Overlay);
        // Exactly zero: the game clock did not move at all while the advert ran its full length.
        Assert.Equal(0d, _world.TimeState.GameTime);
    }

    [Fact]
    public void A_forced_show_failure_reports_failed_and_builds_no_overlay()
    {
        AdvertSettings.FailureMode = AdvertFailureMode.FailShow;
        var service = Start();
        Run(AdvertSettings.ReadyDelay + 0.1f);
        // The placement is still ready in this mode, so the failure comes from Show and not from
        // the wait.
        Assert.True(service.IsReady(Rewarded));
        service.Show(Rewarded);
        Assert.Equal("Failed rewardedVideo", _heard.Events[^1]);
        _world.Step(0.02f);
        Assert.Null(Overlay);
    }

    /// <summary>
    /// Initialize runs once with nobody listening and once after the recorder is added. The
    /// recorder must hear one error in all, and a later Show still answers with a failure.
    /// </summary>
    [Fact]
    public void A_service_that_cannot_start_reports_an_error_to_listeners_that_come_late_and_never_gets_ready()
    {
        AdvertSettings.FailureMode = AdvertFailureMode.ServiceError;
        var service = Assert.IsType<LocalAdvertService>(Adverts.Service);
        // The game's own call comes before the watch button has registered.
        service.Initialize("1234567");
        service.AddListener(_heard);
        service.Initialize("1234567");
        Assert.Equal(new[] { "error" }, _heard.Events);
        Run(2f);
        Assert.False(service.IsReady(Rewarded));
        service.Show(Rewarded);
        Assert.Equal(new[] { "error", "Failed rewardedVideo" }, _heard.Events);
    }

    [Fact]
    public void A_listener_that_throws_does_not_keep_the_others_from_hearing()
    {
        var service = Assert.IsType<LocalAdvertService>(Adverts.Service);
        // Added ahead of the recorder, so that an exception which ended the round of calls would
        // leave the recorder with nothing.
        service.AddListener(new Throwing());
        service.AddListener(_heard);
        service.Initialize("1234567");
        Run(AdvertSettings.ReadyDelay + 0.1f);
        Assert.Equal(new[] { "ready rewardedVideo" }, _heard.Events);
        Assert.Contains(_world.LogBook.Memory.OfLevel(LogLevel.Error), l => l.Text.Contains("advert listener"));
    }

    /// <summary>
    /// Throws only for the ready event, the one callback this test brings about.
    /// </summary>
    private sealed class Throwing : IAdvertListener
    {
        public void OnAdvertReady(string placementId) => throw new InvalidOperationException("boom");
        public void OnAdvertStarted(string placementId) { }
        public void OnAdvertFinished(string placementId, AdvertResult result) { }
        public void OnAdvertError(string message) { }
    }

    /// <summary>
    /// Focus passes from the button beneath to nothing while no skip is offered, and then to the
    /// skip control.
    /// </summary>
    [Fact]
    public void The_advert_takes_the_focus_from_the_game_and_gives_it_to_the_skip_control_when_that_appears()
    {
        var ui = _world.GetOrAddSystem<UiSystem>();
        var beneath = SceneObject.Create("Watch");
        beneath.AddComponent<UiRect>();
        var watch = beneath.AddComponent<UiButton>();
        ui.Focus(watch);
        var service = StartAndShow();
        Assert.Null(ui.Focused);
        Run(AdvertSettings.SkipAfter);
        // Inactive children are left out here, so finding the button also shows that it has become
        // visible.
        var skip = Overlay!.GetComponentInChildren<UiButton>()!;
        Assert.Same(skip, ui.Focused);
        Assert.True(service.IsPlaying);
    }
}
