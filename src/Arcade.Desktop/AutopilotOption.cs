using Arcade.Engine;
using Arcade.Engine.Replay;
using Arcade.Game.Shooter.Autopilot;

namespace Arcade.Desktop;

/// <summary>The --autopilot option: the shooter flown by the autopilot, and its summary line at exit.</summary>
internal static class AutopilotOption
{
    /// <summary>Adds the autopilot to <paramref name="world"/> when asked, or when <paramref name="replay"/> was flown
    /// by it (then the recorded input stands for its flying); it stays across scene loads.</summary>
    public static ShooterAutopilot? Attach(World world, ProgramOptions options, Recording? replay = null)
    {
        if (replay is not null)
        {
            if (!ReplayOption.RecordedWithAutopilot(replay)) return null;
            var replayed = ShooterAutopilot.AddTo(world, replay.Info.Seed);
            replayed.FeedsInput = false;
            return replayed;
        }
        return options.Autopilot ? ShooterAutopilot.AddTo(world, options.Seed) : null;
    }

    /// <summary>Prints the summary line of the last match the autopilot saw, if any.</summary>
    public static void Report(ShooterAutopilot? pilot, TextWriter stdout)
    {
        if (pilot?.Summary is { } summary) stdout.WriteLine(summary.ToString());
    }
}
