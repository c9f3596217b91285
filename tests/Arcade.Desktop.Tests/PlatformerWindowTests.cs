using System.Globalization;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The platformer's scenes in a real window: the menu's START opens the first level, drawn at 480 × 270
/// enlarged twice between bars, with its backdrop, its ground and its heads-up display laid out on the picture.</summary>
public sealed class PlatformerWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact]
    public void Start_on_the_platformer_menu_opens_the_meadow_with_its_sky_ground_signs_and_key_display()
    {
        using var x = XvfbServer.Start();
        string script = _home.File("start.txt");
        File.WriteAllLines(script, ["f30 key down Enter", "f32 key up Enter"]);
        string shot = _home.File("level1.png");
        using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", "PlatformerMenu", "--input", script,
            "--frames", 150.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        int code = run.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.DoesNotContain("error:", run.Stderr);

        // The picture sits at 160..1120 × 90..630 (y from the bottom); the bars are black.
        var p = new Picture(shot);
        const int Left = 160, Bottom = 90, W = 960, H = 540;
        Assert.Equal(1.0, p.Share(0, 0, Left, 720, 0, 0, 0, 2));
        Assert.True(p.Share(Left, Bottom + H - 40, W, 40, 74, 140, 224, 30) > 0.5, "the day sky is missing at the top");
        // The ground is four tiles of earth under a grass fringe: dirt at the bottom, grass just above it.
        Assert.True(p.Share(Left, Bottom, W, 100, 122, 78, 46, 30) > 0.3, "the dirt is missing");
        Assert.True(p.Share(Left, Bottom + 110, W, 30, 90, 174, 60, 40) > 0.05, "the grass is missing");
        // The signposts' honey wood stands on the ground near the start.
        Assert.True(p.Share(Left, Bottom + 128, W / 2, 40, 184, 128, 62, 30) > 0.002, "no signpost is shown");
        // The interface is laid out on the picture: the level's name in white along its top edge, the two key icons
        // (dimmed) in its top right corner, both above the clouds.
        Assert.True(p.Share(440, Bottom + H - 45, 400, 30, 255, 255, 255, 10) > 0.03, "the level's name is missing");
        Assert.True(p.DistinctColours(Left + W - 96, Bottom + H - 48, 78, 33) > 6, "the key display is missing");
    }
}
