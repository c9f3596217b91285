using System.Globalization;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The menus in a real window, driven by scripted keys and pointer moves: the back keys, the hover and focus
/// highlight, the focus coming back to the button that opened a panel (or, on the title, the game the player comes back
/// from), and panels that hide what is behind them.</summary>
public sealed class FrontEndWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private string Run(string name, string scene, int frames, params (int Frame, string Event)[] steps)
    {
        using var x = XvfbServer.Start();
        string script = _home.File(name + ".txt");
        File.WriteAllLines(script, steps.Select(s => $"f{s.Frame} {s.Event}"));
        string shot = _home.File(name + ".png");
        using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", scene, "--input", script,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        int code = run.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.DoesNotContain("error:", run.Stderr);
        return shot;
    }

    private static (int, string)[] Press(int frame, string key) => [(frame, "key down " + key), (frame + 2, "key up " + key)];

    [WindowFact]
    public void Escape_leaves_the_showcase_and_the_shooter_menu_for_the_title_where_the_pointer_highlights_a_button()
    {
        // Showcase -Esc-> title -Enter on STAR DEFENDER-> shooter menu -Esc-> title; then the pointer rests on LEADERBOARD.
        string shot = Run("back-keys", "Showcase", 150,
            [.. Press(20, "Escape"), .. Press(50, "Enter"), .. Press(80, "Escape"), (100, "pointer move 640 359")]);
        var p = new Picture(shot);
        Assert.True(p.Share(440, 560, 400, 80, 56, 216, 255, 40) > 0.15, "the title's logo is not shown");
        double hovered = p.Brightness(360, 340, 320, 30), other = p.Brightness(360, 270, 320, 30);
        Assert.True(hovered > other * 1.15, $"the button under the pointer is not highlighted ({hovered:0} vs {other:0})");
    }

    [WindowFact]
    public void Backspace_closes_a_panel_and_the_focus_returns_to_the_button_that_opened_it()
    {
        // Down to LEADERBOARD, Enter opens the top ten, Backspace closes it; Enter again opens it only if the focus came
        // back to LEADERBOARD (on STAR DEFENDER it would start the shooter).
        string shot = Run("panel-focus", "Title", 130, [.. Press(20, "DownArrow"), .. Press(40, "Enter"), .. Press(60, "Backspace"), .. Press(85, "Enter")]);
        var p = new Picture(shot);
        // The panel (390..890 × 90..650) is opaque: where the logo is drawn behind it only the panel's colour shows.
        Assert.True(p.Share(440, 560, 400, 80, 56, 216, 255, 60) < 0.01, "the logo shows through the top-ten panel");
        Assert.True(p.Share(540, 600, 200, 35, 255, 208, 64, 40) > 0.1, "the top-ten panel is not open (no TOP TEN caption)");
    }

    [WindowFact]
    public void Back_from_the_platformer_menu_the_title_focuses_the_lost_keys_again()
    {
        // Right to THE LOST KEYS, Enter opens its menu, Esc goes back; Enter again opens the platformer menu only if the
        // title focused THE LOST KEYS (on STAR DEFENDER it would open the shooter's menu).
        string shot = Run("game-focus", "Title", 160,
            [.. Press(20, "RightArrow"), .. Press(40, "Enter"), .. Press(90, "Escape"), .. Press(120, "Enter")]);
        var p = new Picture(shot);
        Assert.True(p.Share(300, 520, 680, 70, 255, 240, 160, 30) > 0.1, "the platformer menu's title is not shown");
    }
}
