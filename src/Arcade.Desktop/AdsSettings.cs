namespace Arcade.Desktop;

/// <summary>The rewarded-advert service's configuration.</summary>
public sealed class AdsSettings
{
    /// <summary>The game's identifier with the advert service.</summary>
    public string GameId { get; set; } = "";

    /// <summary>The rewarded placement's name.</summary>
    public string Placement { get; set; } = "rewardedVideo";
}
