namespace Arcade.Kits.Ads;

/// <summary>How a shown advert ended.</summary>
public enum AdvertResult
{
    /// <summary>It could not be shown or broke off.</summary>
    Failed,
    /// <summary>The player skipped it.</summary>
    Skipped,
    /// <summary>The player watched it to the end.</summary>
    Finished,
}
