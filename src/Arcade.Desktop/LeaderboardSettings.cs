namespace Arcade.Desktop;

/// <summary>The leaderboard part of the settings file: where the leaderboard lives and its codes. With no base address
/// the game hosts its own. The program hands it to the game's <c>LeaderboardConnection</c> at start-up.</summary>
public sealed class LeaderboardSettings
{
    /// <summary>The service's base address; empty for the built-in one.</summary>
    public string BaseAddress { get; set; } = "";

    /// <summary>The code that allows uploads. Never logged.</summary>
    public string WriteCode { get; set; } = "";

    /// <summary>The code that allows reading the list. Never logged.</summary>
    public string ReadCode { get; set; } = "";

    /// <summary>The times boards of the same service, by level: their own codes. For the built-in leaderboard the game
    /// makes them itself.</summary>
    public Dictionary<string, BoardCodeSettings> Boards { get; set; } = new(StringComparer.Ordinal);
}
