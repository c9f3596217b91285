namespace Arcade.Kits.Ads;

/// <summary>Makes the local advert service fail on purpose, to try the failure paths.</summary>
public enum AdvertFailureMode
{
    /// <summary>Works normally.</summary>
    None,
    /// <summary>Every shown placement fails.</summary>
    FailShow,
    /// <summary>Initialising reports a service error and nothing becomes ready.</summary>
    ServiceError,
}
