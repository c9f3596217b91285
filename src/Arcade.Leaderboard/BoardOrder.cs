namespace Arcade.Leaderboard;

/// <summary>Which entries of a board rank first and which upload counts as better.</summary>
public enum BoardOrder
{
    /// <summary>Scores: the highest first; a higher upload replaces a name's entry.</summary>
    HighestFirst,

    /// <summary>Times: the lowest first; a lower upload replaces a name's entry.</summary>
    LowestFirst,
}
