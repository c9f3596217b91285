using System.Globalization;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The effects gallery and the About screen in a real window, driven from the keyboard: D browses to the
/// next effect, the arrow keys move the focus to CUT-SCENE and Enter plays it, Enter skips it again without pressing
/// the button the gallery then focuses; the About screen shows its readme.</summary>
public sealed class GalleryWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    // The card's title line (y from the bottom) and the heading's band.
    private const int TitleX = 790, TitleY = 480, TitleW = 410, TitleH = 48;

    // Times of the wall clock, as the window runs: a loaded machine draws fewer frames, not a slower scene.
    private static string[] Press(double at, string key)
        => [string.Create(CultureInfo.InvariantCulture, $"{at} key down {key}"), string.Create(CultureInfo.InvariantCulture, $"{at + 0.12} key up {key}")];

    private string? _display;

    private Picture Run(string name, string scene, double seconds, string[] script)
    {
        string input = _home.File(name + ".txt");
        File.WriteAllLines(input, script);
        string shot = _home.File(name + ".png");
        int code = ProgramRun.Run(_home.Path, _display, out var run, "--scene", scene, "--input", input,
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        using (run) Assert.True(code == 0 && !run.Stderr.Contains("error", StringComparison.OrdinalIgnoreCase), $"exit {code}\n{run.Stderr}");
        return new Picture(shot);
    }

    private static int Differing(Picture a, Picture b, int x, int y, int w, int h)
    {
        int n = 0;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                if (a.At(xx, yy) != b.At(xx, yy)) n++;
        return n;
    }

    [WindowFact]
    public void The_gallery_browses_plays_its_cut_scene_and_skips_it_from_the_keyboard()
    {
        using var x = XvfbServer.Start();
        _display = x.Display;
        var first = Run("first", "Gallery", 2, []);
        var next = Run("next", "Gallery", 2, Press(0.8, "D"));
        string[] toCutscene = [.. Press(0.8, "DownArrow"), .. Press(1.2, "LeftArrow"), .. Press(1.6, "Enter")];
        var playing = Run("playing", "Gallery", 4.5, toCutscene); // about 2.5 s into the cut-scene
        var skipped = Run("skipped", "Gallery", 5, [.. toCutscene, .. Press(3.4, "Enter")]);

        // The gallery itself: its cyan heading along the top and the white title on the card.
        Assert.True(first.Share(380, 650, 520, 50, 56, 216, 255) > 0.1, "the heading is missing");
        Assert.True(first.Share(TitleX, TitleY, TitleW, TitleH, 255, 255, 255, 20) > 0.03, "the effect's title is missing");
        // D shows another effect: its title reads differently.
        Assert.True(Differing(first, next, TitleX, TitleY, TitleW, TitleH) > 200, "D did not browse to the next effect");

        // The cut-scene hides the gallery and captions the stage.
        Assert.True(playing.Share(380, 650, 520, 50, 56, 216, 255) < 0.01, "the gallery still shows under the cut-scene");
        double caption = playing.Share(0, 560, 1280, 90, 56, 216, 255, 30) + playing.Share(0, 560, 1280, 90, 255, 255, 255, 20);
        Assert.True(caption > 0.01, "the cut-scene's caption is missing");
        Assert.True(playing.Share(500, 200, 280, 200, 150, 120, 90, 60) > 0.05, "the rock is missing");

        // Skipped: the gallery is back on its first effect (the Enter that skipped did not press NEXT).
        Assert.True(skipped.Share(380, 650, 520, 50, 56, 216, 255) > 0.1, "the gallery did not come back after the skip");
        Assert.True(Differing(first, skipped, TitleX, TitleY, TitleW, TitleH) < 20, "the skip also browsed the gallery");
    }

    [WindowFact]
    public void The_about_screen_shows_the_readme_with_its_icon_title_and_sections()
    {
        using var x = XvfbServer.Start();
        _display = x.Display;
        var about = Run("about", "About", 1.5, []);
        Assert.True(about.Share(264, 604, 840, 60, 255, 255, 255, 20) > 0.03, "the title is missing");
        Assert.True(about.DistinctColours(180, 600, 64, 64) > 6, "the icon is missing");
        Assert.True(about.Share(180, 120, 920, 460, 255, 255, 255, 60) > 0.005, "the sections' text is missing");
    }
}
