namespace Arcade.Leaderboard;

/// <summary>One more board of the service beside the main one (whose codes are <see cref="LeaderboardOptions.WriteCode"/>
/// and <see cref="LeaderboardOptions.ReadCode"/>): a name, its own write and read codes, and its order. It answers the same
/// two requests under its own codes.</summary>
public sealed class BoardOptions
{
    /// <summary>The board's name (letters, digits, '-' and '_'): where its entries are kept. Never sent by clients.</summary>
    public string Name { get; set; } = "";

    /// <summary>Secret path segment that allows uploads to this board.</summary>
    public string WriteCode { get; set; } = "";

    /// <summary>Secret path segment that allows reading this board's list.</summary>
    public string ReadCode { get; set; } = "";

    /// <summary>Highest first (scores) or lowest first (times).</summary>
    public BoardOrder Order { get; set; } = BoardOrder.HighestFirst;

    internal BoardOptions Clone() => (BoardOptions)MemberwiseClone();
}
