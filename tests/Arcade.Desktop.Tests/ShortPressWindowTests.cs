using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>Presses as quick as a tap or a script makes them, in a real window: a key that goes down and up between two
/// frames still counts once, and <c>--state</c> names the scene the run ended in.</summary>
public sealed class ShortPressWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowTheory(needsXdotool: true)]
    // Esc on the shooter's menu goes back to the title.
    [InlineData("ShooterMenu", "key Escape", "Title")]
    // Enter on the title's first button, STAR DEFENDER, opens the shooter's menu.
    [InlineData("Title", "key Return", "ShooterMenu")]
    public void A_press_and_release_between_two_frames_counts(string scene, string action, string expected)
    {
        using var x = XvfbServer.Start();
        using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", scene, "--seconds", "6", "--state");
        string window = Xdotool.WaitForWindow(x.Display, run);
        // The scene loads after the first frames: press once the run is playing.
        run.WaitUntilPlaying(Path.Combine(_home.Path, "data", "arcade", "last-run.replay"));
        // xdotool's key goes down and up at once: both reach the window between two frames.
        Xdotool.Run(x.Display, [.. action.Split(' ')[..1], "--window", window, .. action.Split(' ')[1..]]);
        int code = run.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.Contains("scene=" + expected, run.Stdout.Split(' ', '\n', '\r'));
    }
}
