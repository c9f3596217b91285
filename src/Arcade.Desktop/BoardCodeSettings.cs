namespace Arcade.Desktop;

/// <summary>The codes of one further leaderboard board (a level's times board). Never logged.</summary>
public sealed class BoardCodeSettings
{
    /// <summary>The code that allows uploads to the board.</summary>
    public string WriteCode { get; set; } = "";

    /// <summary>The code that allows reading the board.</summary>
    public string ReadCode { get; set; } = "";
}
