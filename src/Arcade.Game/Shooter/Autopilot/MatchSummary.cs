using System.Globalization;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Shooter.Autopilot;

/// <summary>The state of a shooter match in a few figures, printed as one line when the program exits.</summary>
public readonly record struct MatchSummary(int Score, int Waves, int Lives, int BossesKilled, bool GameOver)
{
    /// <summary>Reads the figures from <paramref name="controller"/> (the lives are the class-wide count).</summary>
    public static MatchSummary Of(Done_GameController controller)
    {
        int killed = (controller.bossIsDead1 ? 1 : 0) + (controller.bossIsDead2 ? 1 : 0) + (controller.bossIsDead3 ? 1 : 0);
        // The bonus round clears the dead flags of the first cycle when it starts, and it only starts past all three
        // bosses' score windows.
        if (controller.bonusRound) killed += 3;
        return new MatchSummary(controller.score, controller.waveCounter, Done_GameController.health, killed, controller.IsGameOver);
    }

    /// <summary>The line as printed: <c>summary: score=… waves=… lives=… bosses_killed=… game_over=true|false</c>.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"summary: score={Score} waves={Waves} lives={Lives} bosses_killed={BossesKilled} game_over={(GameOver ? "true" : "false")}");
}
