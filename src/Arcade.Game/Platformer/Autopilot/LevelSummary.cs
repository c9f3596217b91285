using System.Globalization;

namespace Arcade.Game.Platformer.Autopilot;

/// <summary>How a platformer level went for the autopilot, printed as one line when the program exits.
/// <see cref="Deaths"/> counts every time the hero was sent back: to a checkpoint by a hazard, or to the start after
/// losing its last heart.</summary>
public readonly record struct LevelSummary(string Level, bool ReachedGoal, int Deaths, int EnemiesKilled, double Time)
{
    /// <summary>The line as printed: <c>summary: level=… reached_goal=true|false deaths=… enemies_killed=… time=…</c>
    /// (game seconds, one decimal).</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"summary: level={Level} reached_goal={(ReachedGoal ? "true" : "false")} deaths={Deaths} enemies_killed={EnemiesKilled} time={Time:0.0}");
}
