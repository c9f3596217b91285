using System.Globalization;

namespace Arcade.Game.Platformer.Autopilot;

/// <summary>How a whole game went for the autopilot, from START on the platformer's menu to the results screen,
/// printed as one line when the program exits. <see cref="Complete"/> is true once the results screen was reached.</summary>
public readonly record struct GameSummary(bool Complete, int Levels, int Deaths, int EnemiesKilled, int Keys, double Time)
{
    /// <summary>The line as printed: <c>summary: game=complete|incomplete levels=… deaths=… enemies_killed=… keys=…
    /// time=…</c> (game seconds in the levels, one decimal).</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"summary: game={(Complete ? "complete" : "incomplete")} levels={Levels} deaths={Deaths} enemies_killed={EnemiesKilled} keys={Keys} time={Time:0.0}");
}
