namespace Arcade.Game.Platformer.Records;

/// <summary>A level's best time as <c>records.json</c> keeps it, with the run that set it.</summary>
public sealed class LevelRecord
{
    /// <summary>Seconds of game time from control gained to the exit.</summary>
    public double Seconds { get; set; }

    /// <summary>The best run, as <see cref="GhostTrack.Encode"/> writes it; empty when none was kept.</summary>
    public string Ghost { get; set; } = "";
}
