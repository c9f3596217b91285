using Arcade.Engine;
using Arcade.Game.Shooter.Autopilot;

namespace Arcade.Desktop;

/// <summary>The --autopilot option: the shooter flown by the autopilot, and its summary line at exit.</summary>
internal static class AutopilotOption
{
    /// <summary>Adds the autopilot to <paramref name="world"/> when asked; it stays across scene loads.</summary>
    public static ShooterAutopilot? Attach(World world, ProgramOptions options)
        => options.Autopilot ? ShooterAutopilot.AddTo(world, options.Seed) : null;

    /// <summary>Prints the summary line of the last match the autopilot saw, if any.</summary>
    public static void Report(ShooterAutopilot? pilot, TextWriter stdout)
    {
        if (pilot?.Summary is { } summary) stdout.WriteLine(summary.ToString());
    }
}
