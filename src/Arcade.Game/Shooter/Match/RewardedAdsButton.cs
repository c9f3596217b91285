using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Kits.Ads;

namespace Arcade.Game.Shooter.Match;

/// <summary>The advert offer's watch button: shows the rewarded advert and reports its outcome through the time scale
/// (0.0001 after a finished advert, 0.001 after a skipped one), which the countdown then brings back to normal.</summary>
public class RewardedAdsButton : Component, IAdvertListener
{
    public Done_Ad? control;
    public SceneObject? timer;
    public int AdScore;
    public SceneObject? player;
    public UiButton? myButton;
    public string myPlacementId = "rewardedVideo";

    /// <summary>The placement in force: the configured one unless this button names another.</summary>
    private string Placement => myPlacementId == "rewardedVideo" && AdvertSettings.Placement.Length > 0 ? AdvertSettings.Placement : myPlacementId;

    protected override void OnStart()
    {
        var service = Adverts.Service;
        if (myButton is not null)
        {
            myButton.interactable = service.IsReady(Placement);
            myButton.onClick.AddListener(ShowRewardedVideo);
        }
        service.AddListener(this);
        service.Initialize(control!.GameId);
    }

    protected override void OnDestroyed()
    {
        if (SceneObject.World is not null) Adverts.Service.RemoveListener(this);
    }

    /// <summary>Asks the service to show the rewarded placement.</summary>
    public void ShowRewardedVideo() => Adverts.Service.Show(Placement);

    /// <inheritdoc/>
    public void OnAdvertReady(string placementId)
    {
        if (placementId == Placement && myButton is not null) myButton.interactable = true;
    }

    /// <inheritdoc/>
    public void OnAdvertFinished(string placementId, AdvertResult result)
    {
        switch (result)
        {
            case AdvertResult.Failed:
                Log.Warning("Error");
                ResumeFrozenContinue();
                break;
            case AdvertResult.Skipped:
                Clock.Scale = 0.001f;
                break;
            case AdvertResult.Finished:
                Clock.Scale = 0.0001f;
                break;
        }
    }

    /// <inheritdoc/>
    public void OnAdvertError(string message)
    {
        Log.Info("Bro it error'd");
        ResumeFrozenContinue();
    }

    /// <summary>The player who accepted the continue keeps it when the advert cannot be shown: the match comes back
    /// through the countdown as after a skipped advert, instead of staying frozen with no way out.</summary>
    private static void ResumeFrozenContinue()
    {
        if (Clock.Scale != 0f) return;
        var gc = Find.WithTag("GameController")?.GetComponent<Done_GameController>();
        if (gc is null || !gc.packAfterDeath || gc.IsGameOver) return;
        if (gc.timer1 is null || !gc.timer1.ActiveSelf) return;
        Clock.Scale = 0.001f;
    }

    /// <inheritdoc/>
    public void OnAdvertStarted(string placementId)
    {
    }
}
