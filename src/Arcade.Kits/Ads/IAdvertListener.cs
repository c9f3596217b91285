namespace Arcade.Kits.Ads;

/// <summary>Told what the advertising service does.</summary>
public interface IAdvertListener
{
    /// <summary>A placement can now be shown.</summary>
    void OnAdvertReady(string placementId);

    /// <summary>A placement started playing.</summary>
    void OnAdvertStarted(string placementId);

    /// <summary>A placement ended.</summary>
    void OnAdvertFinished(string placementId, AdvertResult result);

    /// <summary>The service itself failed.</summary>
    void OnAdvertError(string message);
}
