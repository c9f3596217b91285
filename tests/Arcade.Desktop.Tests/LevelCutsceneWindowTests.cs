using System.Globalization;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The meadow's intro in a real window: it opens on a dark level under the game's title, and Enter skips it
/// to the level in daylight with its name and the hero's hearts back.</summary>
public sealed class LevelCutsceneWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private Picture Run(string display, string name, double seconds, string[] script)
    {
        string input = _home.File(name + ".txt");
        File.WriteAllLines(input, script);
        string shot = _home.File(name + ".png");
        int code = ProgramRun.Run(_home.Path, display, out var run, "--scene", "Level1", "--input", input,
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        using (run) Assert.True(code == 0 && !run.Stderr.Contains("error", StringComparison.OrdinalIgnoreCase), $"exit {code}\n{run.Stderr}");
        return new Picture(shot);
    }

    [WindowFact]
    public void The_intro_opens_on_a_dark_meadow_under_the_title_and_enter_skips_it_to_daylight()
    {
        using var x = XvfbServer.Start();
        var dawn = Run(x.Display, "dawn", 1.5, []);
        var skipped = Run(x.Display, "skipped", 3, ["1.5 key down Enter", "1.62 key up Enter"]);

        // Dawn: the sky is dark (nothing of the day's blue) and the title glows gold across the middle.
        Assert.True(dawn.Share(0, 600, 1280, 120, 74, 140, 224, 40) < 0.05, "the sky is already in daylight");
        Assert.True(dawn.Share(240, 380, 800, 100, 255, 224, 138, 50) > 0.02, "the title is missing");
        Assert.True(dawn.Share(0, 0, 1280, 720, 0, 0, 0, 40) > 0.5, "the level is not in the dark");

        // Skipped: daylight, the level's name along the top, the hearts in the top left, no title.
        Assert.True(skipped.Share(0, 600, 1280, 120, 74, 140, 224, 40) > 0.3, "the sky did not come back");
        Assert.True(skipped.Share(440, 660, 400, 40, 255, 255, 255, 10) > 0.03, "the level's name is missing");
        Assert.True(skipped.Share(0, 640, 300, 80, 232, 56, 74, 50) > 0.02, "the hearts are missing");
        Assert.True(skipped.Share(240, 380, 800, 100, 255, 224, 138, 50) < 0.005, "the title stayed up");
    }
}
