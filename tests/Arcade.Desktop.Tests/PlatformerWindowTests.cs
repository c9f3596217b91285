using System.Globalization;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The platformer from the front door in a real window: on the title screen Right reaches THE LOST KEYS,
/// Enter opens its menu, Enter on START opens the meadow (a second Enter skips an intro, if the level has one), the
/// hero runs right and jumps, and Esc opens the pause menu over the level; Esc again closes it.</summary>
public sealed class PlatformerWindowTests : IDisposable
{
    // The level fills the 1280 × 720 window (640 × 360 enlarged twice); y counts up from the bottom.
    private const int Width = 1280, Height = 720;

    // The hero's teal shirt and skin, which nothing else in the meadow shares.
    private static readonly (int R, int G, int B) Shirt = (41, 143, 179), Skin = (247, 199, 153);

    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private static readonly string[] Script =
    [
        "f20 key down RightArrow", "f22 key up RightArrow",
        "f40 key down Enter", "f42 key up Enter",
        "f80 key down Enter", "f82 key up Enter",
        "f140 key down Enter", "f142 key up Enter",
        "f160 key down D", "f190 key down Space", "f200 key up Space", "f230 key up D",
        "f260 key down Escape", "f262 key up Escape",
        "f300 key down Escape", "f302 key up Escape",
    ];

    private Picture RunTo(string name, int frames)
    {
        using var x = XvfbServer.Start();
        string script = _home.File(name + ".txt");
        File.WriteAllLines(script, Script);
        string shot = _home.File(name + ".png");
        using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", "Title", "--input", script,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        int code = run.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.DoesNotContain("error:", run.Stderr);
        return new Picture(shot);
    }

    [WindowFact]
    public void From_the_title_the_lost_keys_and_start_open_the_meadow_with_the_hero_its_tiles_and_hearts()
    {
        // Mid-run, after the jump and before the pause.
        var p = RunTo("level", 215);
        Assert.True(p.Share(0, 0, Width, 100, 122, 78, 46, 30) > 0.3, "the earth tiles are missing");
        Assert.True(p.Share(0, 100, Width, 40, 90, 174, 60, 40) > 0.05, "the grass tiles are missing");
        Assert.True(p.Share(0, 100, Width / 2, 60, 184, 128, 62, 30) > 0.002, "no signpost is shown");
        Assert.True(p.Count(0, 0, Width, Height, Shirt, 12) > 80 && p.Count(0, 0, Width, Height, Skin, 12) > 20, "the hero is not shown");
        // The heads-up display: five red hearts top left, the level's name in white, the two key icons top right.
        Assert.True(p.Share(20, 650, 250, 50, 235, 46, 66, 30) > 0.15, "the hearts are missing");
        Assert.True(p.Share(440, 660, 400, 40, 255, 255, 255, 10) > 0.03, "the level's name is missing");
        Assert.True(p.DistinctColours(Width - 140, Height - 70, 130, 60) > 6, "the key display is missing");
    }

    [WindowFact]
    public void Esc_in_the_level_shows_the_pause_menu_over_the_dimmed_level_and_esc_again_closes_it()
    {
        var paused = RunTo("paused", 285);
        Assert.True(paused.Share(550, 545, 180, 40, 255, 240, 160, 30) > 0.1, "no PAUSED caption");
        // The level still shows round the panel, dimmed: its earth is darker than the tiles' own colour.
        Assert.True(paused.Share(0, 0, 400, 100, 122, 78, 46, 30) < 0.05, "the level is not dimmed behind the menu");
        Assert.True(paused.DistinctColours(0, 0, 400, 100) > 6, "the level is not shown behind the menu");

        var resumed = RunTo("resumed", 340);
        Assert.True(resumed.Share(550, 545, 180, 40, 255, 240, 160, 30) < 0.01, "the pause menu is still shown after the second Esc");
        Assert.True(resumed.Share(0, 0, Width, 100, 122, 78, 46, 30) > 0.3, "the level is still dimmed after the second Esc");
        Assert.True(resumed.Count(0, 0, Width, Height, Shirt, 12) > 80, "the hero is not shown after the pause");
    }
}
