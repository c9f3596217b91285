/*
 * Checks how a rewarded-advert button follows the advert service, which the tests drive by hand
 * through a ScriptedAdvertService. The constructor installs that service and builds a world
 * holding a Done_Ad, a UiButton and a RewardedAdsButton, but steps no frame. Each test takes the
 * first step itself, so it can change settings or readiness beforehand. After that step the
 * button's component is a registered listener, and the tests raise service calls and read the
 * button, the log and Clock.Scale.
 */
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Shooter.Match;
using Arcade.Kits.Ads;

namespace Arcade.Game.Tests.Shooter.Advert;

public sealed class WatchButtonTests : IDisposable
{
    private readonly World _world;
    private readonly ScriptedAdvertService _service = new();
    private readonly RewardedAdsButton _watch;
    private readonly UiButton _button;

    public WatchButtonTests()
    {
        // Settings and the chosen service are static, so values left by an earlier test would
        // carry over without this reset.
        AdvertSettings.Reset();
        Adverts.Use(_service);
        _world = new World(new WorldOptions { Seed = 5 });
        var ads = SceneObject.Create("Ads").AddComponent<Done_Ad>();
        var o = SceneObject.Create("Watch");
        _button = o.AddComponent<UiButton>();
        _watch = o.AddComponent<RewardedAdsButton>();
        _watch.control = ads;
        _watch.myButton = _button;
    }

    public void Dispose()
    {
        _world.Dispose();
        Adverts.Use(null);
        AdvertSettings.Reset();
    }

    private IEnumerable<string> Log => _world.LogBook.Memory.Texts;

    [Fact]
    public void The_button_starts_as_the_service_reports_and_only_a_report_for_its_own_placement_enables_it()
    {
        _world.Step(0.02f);
        Assert.Equal(new[] { "3431270", "3431270" }, _service.Initialized);
        Assert.Contains(_watch, _service.Listeners);
        Assert.False(_button.interactable);

        _service.Raise(l => l.OnAdvertReady("banner"));
        Assert.False(_button.interactable);
        // Pressing a disabled button must not reach the service, so Shown stays empty.
        _button.Activate();
        Assert.Empty(_service.Shown);

        _service.Raise(l => l.OnAdvertReady("rewardedVideo"));
        Assert.True(_button.interactable);
        _button.Activate();
        Assert.Equal(new[] { "rewardedVideo" }, _service.Shown);
    }

    [Fact]
    public void A_placement_ready_before_the_button_starts_makes_it_interactable_at_once_and_settings_can_rename_both()
    {
        AdvertSettings.GameId = "7654321";
        AdvertSettings.Placement = "continue";
        // Readiness is set before the first step, so the button is enabled without any
        // OnAdvertReady call.
        _service.Ready.Add("continue");
        _world.Step(0.02f);
        Assert.True(_button.interactable);
        Assert.All(_service.Initialized, id => Assert.Equal("7654321", id));
        _watch.ShowRewardedVideo();
        Assert.Equal(new[] { "continue" }, _service.Shown);
    }

    /// <summary>
    /// The cast value 7 leaves time frozen at 0 as Failed does, but without the warning.
    /// </summary>
    [Theory]
    [InlineData(AdvertResult.Skipped, 0.001f)]
    [InlineData(AdvertResult.Finished, 0.0001f)]
    [InlineData(AdvertResult.Failed, 0f)]
    [InlineData((AdvertResult)7, 0f)]
    public void The_outcome_is_reported_through_the_time_scale_whatever_the_placement(AdvertResult result, float scale)
    {
        _world.Step(0.02f);
        // The accept path froze time before the advert.
        Clock.Scale = 0f;
        _service.Raise(l => l.OnAdvertFinished("someOtherPlacement", result));
        Assert.Equal(scale, Clock.Scale);
        var warnings = _world.LogBook.Memory.OfLevel(LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(result == AdvertResult.Failed ? new[] { "Error" } : Array.Empty<string>(), warnings);
    }

    [Fact]
    public void A_service_error_is_only_logged_and_a_started_advert_changes_nothing()
    {
        _world.Step(0.02f);
        _service.Raise(l => l.OnAdvertStarted("rewardedVideo"));
        _service.Raise(l => l.OnAdvertError("no network"));
        Assert.Contains("Bro it error'd", Log);
        // The message passed by the service is dropped; only the fixed text reaches the log.
        Assert.DoesNotContain(Log, t => t.Contains("no network"));
        Assert.Equal(1f, Clock.Scale);
        Assert.False(_button.interactable);
    }

    [Fact]
    public void A_destroyed_button_stops_listening()
    {
        _world.Step(0.02f);
        SceneObject.Destroy(_watch.SceneObject);
        // The listener list is read after one more frame, which gives the requested destruction
        // time to take effect.
        _world.Step(0.02f);
        Assert.DoesNotContain(_watch, _service.Listeners);
    }
}
