namespace Arcade.Game.Platformer.Records;

/// <summary>The levels that have a times board on the leaderboard service, in play order; each board is named after
/// its level's scene.</summary>
public static class TimesBoards
{
    /// <summary>The level scenes of The Lost Keys.</summary>
    public static IReadOnlyList<string> Levels { get; } = ["Level1", "Level2", "Level3"];

    /// <summary>The title a level goes by on the screens ("Level1" reads "Level 1").</summary>
    public static string Title(string level)
    {
        int digits = level.Length;
        while (digits > 0 && char.IsAsciiDigit(level[digits - 1])) digits--;
        return digits > 0 && digits < level.Length ? level[..digits] + " " + level[digits..] : level;
    }
}
