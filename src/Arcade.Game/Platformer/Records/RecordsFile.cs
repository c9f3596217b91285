namespace Arcade.Game.Platformer.Records;

/// <summary>What <c>records.json</c> holds: each level's best and the best time for the whole game.</summary>
public sealed class RecordsFile
{
    /// <summary>The layout of the file; a file of another layout is kept aside, not read.</summary>
    public const int CurrentFormat = 1;

    /// <summary>The layout of this file.</summary>
    public int Format { get; set; } = CurrentFormat;

    /// <summary>Each level's best, by the level's scene name.</summary>
    public Dictionary<string, LevelRecord> Levels { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The best time for the whole game (every level of one game, one after the other); null before one was finished.</summary>
    public double? Game { get; set; }
}
