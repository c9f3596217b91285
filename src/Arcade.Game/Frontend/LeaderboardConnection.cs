namespace Arcade.Game.Frontend;

/// <summary>Where the leaderboard client sends its requests, as the running game uses them. The program fills this in
/// from the leaderboard part of the player's settings file (or from the leaderboard it hosts itself); the codes are
/// secrets and are never logged.</summary>
public static class LeaderboardConnection
{
    /// <summary>The service's base address, ending in "/" (e.g. https://host/lb/).</summary>
    public static string BaseAddress { get; set; } = "";

    /// <summary>The write code used for uploads.</summary>
    public static string WriteCode { get; set; } = "";

    /// <summary>The read code used for downloads.</summary>
    public static string ReadCode { get; set; } = "";

    /// <summary>True when an address and both codes are set.</summary>
    public static bool IsConfigured => BaseAddress.Length > 0 && WriteCode.Length > 0 && ReadCode.Length > 0;

    /// <summary>The other boards of the same service (the platformer's times boards), by board name.</summary>
    public static Dictionary<string, BoardCodes> Boards { get; } = new(StringComparer.Ordinal);

    /// <summary>The codes of board <paramref name="board"/>, when an address is set and the board has both codes.</summary>
    public static bool TryGetBoard(string board, out BoardCodes codes)
        => Boards.TryGetValue(board, out codes) && codes.IsSet && BaseAddress.Length > 0;
}
