using Arcade.Engine;
using Arcade.Engine.Replay;
using Arcade.Game.Platformer.Autopilot;
using Arcade.Game.Shooter.Autopilot;

namespace Arcade.Desktop;

/// <summary>The --autopilot option: the shooter flown and the platformer's levels played by their autopilots, and the
/// summary line of whichever played, at exit.</summary>
internal static class AutopilotOption
{
    /// <summary>The two autopilots; each does nothing where its game is not running.</summary>
    /// <summary>Game seconds a level is played before a run with no --seconds gives it up.</summary>
    public const float LevelTimeLimit = 600f;

    internal sealed record Pilots(ShooterAutopilot Shooter, PlatformerAutopilot Platformer);

    /// <summary>Adds the autopilots to <paramref name="world"/> when asked, or when <paramref name="replay"/> was played
    /// by them (then the recorded input stands for their playing); they stay across scene loads. On a platformer level
    /// the run ends when the hero has left it through the exit, unless a replay is being played.</summary>
    public static Pilots? Attach(World world, ProgramOptions options, Recording? replay = null)
    {
        if (replay is not null)
        {
            if (!ReplayOption.RecordedWithAutopilot(replay)) return null;
            var shooter = ShooterAutopilot.AddTo(world, replay.Info.Seed);
            shooter.FeedsInput = false;
            var platformer = PlatformerAutopilot.AddTo(world, replay.Info.Seed);
            platformer.FeedsInput = false;
            return new Pilots(shooter, platformer);
        }
        if (!options.Autopilot) return null;
        var pilot = PlatformerAutopilot.AddTo(world, options.Seed);
        // From the platformer's menu it plays the whole game; on a level, to that level's exit. Without a time limit
        // of its own, a level it cannot finish ends the run after ten minutes of play.
        pilot.PlaysWholeGame = options.Scene == "PlatformerMenu";
        pilot.QuitAtGoal = !pilot.PlaysWholeGame;
        if (options.Seconds is null) pilot.LevelTimeLimit = LevelTimeLimit;
        return new Pilots(ShooterAutopilot.AddTo(world, options.Seed), pilot);
    }

    /// <summary>Prints the summary line of the last level or match the autopilots saw, if any.</summary>
    public static void Report(Pilots? pilots, TextWriter stdout)
    {
        if (pilots is null) return;
        if (pilots.Platformer.Game is { } game) stdout.WriteLine(game.ToString());
        else if (pilots.Platformer.Summary is { } level) stdout.WriteLine(level.ToString());
        else if (pilots.Shooter.Summary is { } match) stdout.WriteLine(match.ToString());
    }
}
