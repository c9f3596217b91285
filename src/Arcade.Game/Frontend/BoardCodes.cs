namespace Arcade.Game.Frontend;

/// <summary>The codes of one leaderboard board: the write code for uploads and the read code for the list. Secrets,
/// never logged.</summary>
public readonly record struct BoardCodes(string WriteCode, string ReadCode)
{
    /// <summary>True when both codes are set.</summary>
    public bool IsSet => WriteCode.Length > 0 && ReadCode.Length > 0;

    /// <inheritdoc/>
    public override string ToString() => "BoardCodes";
}
