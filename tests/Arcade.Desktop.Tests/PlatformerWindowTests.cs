using System.Globalization;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The platformer from the front door in a real window: on the title screen Right reaches THE LOST KEYS,
/// Enter opens its menu, Enter on START opens the meadow (a second Enter skips an intro, if the level has one), the
/// hero runs right and jumps, and Esc opens the pause menu over the level; Esc again closes it. On the menu, CONTINUE
/// takes a saved game back to its level with its keys, and Esc on the controls panel closes only the panel.</summary>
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

    private Picture RunTo(string name, int frames) => Run(name, "Title", frames, Script);

    private Picture Run(string name, string scene, int frames, string[] steps, params string[] more)
    {
        using var x = XvfbServer.Start();
        string script = _home.File(name + ".txt");
        File.WriteAllLines(script, steps);
        string shot = _home.File(name + ".png");
        using var run = ProgramRun.Start(_home.Path, x.Display, [
            "--scene", scene, "--input", script, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, .. more]);
        int code = run.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.DoesNotContain("error:", run.Stderr);
        return new Picture(shot);
    }

    // A frame on a busy machine can last longer, so the hero may have run further than on an idle one: the checks
    // look for the level's pieces wherever the camera shows them, and for the interface where it is laid out.
    [WindowFact]
    public void From_the_title_the_lost_keys_and_start_open_the_meadow_with_the_hero_its_tiles_and_hearts()
    {
        // Mid-run, after the jump and before the pause.
        var p = RunTo("level", 215);
        Assert.True(p.Share(0, 0, Width, Height, 122, 78, 46, 30) > 0.05, "the earth tiles are missing");
        Assert.True(p.Share(0, 0, Width, Height, 90, 174, 60, 40) > 0.005, "the grass tiles are missing");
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
        var resumed = RunTo("resumed", 340);
        Assert.True(paused.Share(550, 545, 180, 40, 255, 240, 160, 30) > 0.1, "no PAUSED caption");
        Assert.True(resumed.Share(550, 545, 180, 40, 255, 240, 160, 30) < 0.01, "the pause menu is still shown after the second Esc");
        // Left of the panel the level shows through, darker than once the menu is closed (the hero stood still since).
        Assert.True(paused.DistinctColours(0, 0, 400, Height) > 20, "the level is not shown behind the menu");
        double dim = paused.Brightness(0, 0, 400, Height), lit = resumed.Brightness(0, 0, 400, Height);
        Assert.True(dim < lit * 0.8, $"the level is not dimmed behind the menu ({dim:0} vs {lit:0})");
        Assert.True(resumed.Count(0, 0, Width, Height, Shirt, 12) > 80, "the hero is not shown after the pause");
    }

    [WindowTheory]
    // Down twice from RESUME is SETTINGS, three times CONTROLS; each back key closes the panel to the pause menu.
    [InlineData(2, "Escape")]
    [InlineData(3, "Backspace")]
    [InlineData(2, "Backspace")]
    [InlineData(3, "Escape")]
    public void A_back_key_in_the_pause_menus_settings_or_controls_steps_back_to_the_pause_menu(int downs, string key)
    {
        var steps = new List<string> { "f60 key down Escape", "f62 key up Escape" };
        for (int i = 0; i < downs; i++) steps.AddRange([$"f{90 + 20 * i} key down DownArrow", $"f{92 + 20 * i} key up DownArrow"]);
        steps.AddRange(["f170 key down Enter", "f172 key up Enter", $"f200 key down {key}", $"f202 key up {key}"]);
        var p = Run($"pause-back-{downs}-{key}", "Level2", 240, [.. steps]);
        Assert.True(p.Share(550, 545, 180, 40, 255, 240, 160, 30) > 0.1, "no PAUSED caption: the game resumed");
        // RESUME's green button, which only the pause menu's own panel shows.
        Assert.True(p.Share(490, 450, 300, 40, 27, 74, 48, 25) > 0.3, "the pause menu's buttons are not shown");
    }

    [WindowFact]
    public void Continue_takes_a_saved_game_back_to_its_level_with_the_keys_it_held()
    {
        string profile = Path.Combine(_home.Path, "profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "save.json"), """
            {
              "format": 1,
              "records": {
                "Hero/Inventory": [ { "type": "stringSet", "value": [ "Gold Key" ] } ],
                "LevelReached": [ { "type": "string", "value": "Level2" } ]
              }
            }
            """);
        // CONTINUE has the focus, so Enter takes it.
        var p = Run("continue", "PlatformerMenu", 150, ["f30 key down Enter", "f32 key up Enter"], "--profile", profile);
        // The ruins: grey stone underfoot under a dusk sky, not the meadow's earth.
        Assert.True(p.Share(0, 0, Width, 100, 126, 132, 148, 30) > 0.2, "the ruins' stone is not shown");
        Assert.True(p.Share(0, 0, Width, 100, 122, 78, 46, 20) < 0.02, "the meadow is shown instead of the ruins");
        // The gold key's icon (the left one of the two, top right) is lit; the blue one stays dark.
        Assert.True(p.Count(Width - 130, Height - 60, 50, 35, (244, 197, 58), 30) > 40, "the gold key held is not shown");
        Assert.True(p.Count(Width - 70, Height - 60, 50, 35, (244, 197, 58), 30) < 5, "the blue key shows as held");
    }

    [WindowFact]
    public void Esc_on_the_menus_controls_panel_closes_the_panel_and_stays_on_the_menu()
    {
        // No save: no CONTINUE and the focus on START; Down reaches CONTROLS, Enter opens its panel, Esc closes it.
        string[] steps = ["f20 key down DownArrow", "f22 key up DownArrow", "f40 key down Enter", "f42 key up Enter", "f70 key down Escape", "f72 key up Escape"];
        // The panel's deep blue, left of the buttons, where otherwise the sky shows.
        var open = Run("controls-open", "PlatformerMenu", 60, steps);
        Assert.True(open.Share(300, 200, 170, 200, 10, 14, 30, 15) > 0.5, "CONTROLS did not open the panel");

        var closed = Run("controls-closed", "PlatformerMenu", 110, steps);
        Assert.True(closed.Share(300, 200, 170, 200, 10, 14, 30, 15) < 0.05, "the controls panel is still open");
        // The menu's title in pale yellow, not the front door's cyan one.
        Assert.True(closed.Share(300, 520, 680, 70, 255, 240, 160, 30) > 0.1, "the platformer menu's title is not shown");
        Assert.True(closed.Share(440, 560, 400, 80, 56, 216, 255, 40) < 0.01, "Esc went on to the title screen");
    }
}
