namespace Arcade.Kits.Ads;

/// <summary>Advertising configuration, filled in by the program from the player's settings.</summary>
public static class AdvertSettings
{
    /// <summary>The game's identifier at the service (the scene's own value when empty).</summary>
    public static string GameId { get; set; } = "";

    /// <summary>The rewarded placement to show.</summary>
    public static string Placement { get; set; } = "rewardedVideo";

    /// <summary>Failure on purpose (local service only).</summary>
    public static AdvertFailureMode FailureMode { get; set; } = AdvertFailureMode.None;

    /// <summary>Seconds of real time before a placement becomes ready.</summary>
    public static float ReadyDelay { get; set; } = 0.5f;

    /// <summary>Seconds of real time the house advert plays.</summary>
    public static float Length { get; set; } = 8f;

    /// <summary>Seconds of real time before the skip control appears.</summary>
    public static float SkipAfter { get; set; } = 3f;

    /// <summary>Puts every setting back to its default (tests change them).</summary>
    public static void Reset()
    {
        GameId = "";
        Placement = "rewardedVideo";
        FailureMode = AdvertFailureMode.None;
        ReadyDelay = 0.5f;
        Length = 8f;
        SkipAfter = 3f;
    }
}
