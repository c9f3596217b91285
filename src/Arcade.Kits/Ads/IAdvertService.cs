namespace Arcade.Kits.Ads;

/// <summary>A rewarded-advert service.</summary>
public interface IAdvertService
{
    /// <summary>Starts the service for the game registered as <paramref name="gameId"/>; repeated calls are harmless.</summary>
    void Initialize(string gameId);

    /// <summary>True when <paramref name="placementId"/> can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows a placement; the listeners hear how it ends (failed at once when it is not ready).</summary>
    void Show(string placementId);

    /// <summary>Registers a listener.</summary>
    void AddListener(IAdvertListener listener);

    /// <summary>Removes a listener.</summary>
    void RemoveListener(IAdvertListener listener);
}
