using System.Globalization;
using System.Text.Json;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>Both games' controls screens in a real window: a rebinding is shown and written to the settings file at
/// once (the program saves no bindings at exit), and it is the binding in force on the next start.</summary>
public sealed class ControlsWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private static string[] Press(int frame, string key) => [$"f{frame} key down {key}", $"f{frame + 2} key up {key}"];

    [WindowTheory]
    // The platformer's menu: Down to CONTROLS, Enter; from BACK up four rows is Sword; Enter, then J.
    [InlineData("PlatformerMenu", "DownArrow,Enter,UpArrow,UpArrow,UpArrow,UpArrow,Enter,J", "MeleeAttack", "J")]
    // The shooter's menu: Down to CONTROLS, Enter; from BACK up one row is Pause; Enter, then Right Shift.
    [InlineData("ShooterMenu", "DownArrow,Enter,UpArrow,Enter,RightShift", "Pause", "RightShift")]
    public void A_key_rebound_on_the_controls_screen_is_shown_and_saved_at_once(string scene, string keys, string binding, string key)
    {
        using var x = XvfbServer.Start();
        var steps = keys.Split(',').SelectMany((k, i) => Press(30 + 20 * i, k)).ToArray();
        string script = _home.File(scene + ".txt");
        File.WriteAllLines(script, steps);
        string shot = _home.File(scene + ".png");
        int frames = 30 + 20 * steps.Length / 2 + 30;
        int code = ProgramRun.Run(_home.Path, x.Display, out var run, "--scene", scene, "--input", script,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.DoesNotContain("warning", run.Stderr.Replace("warning: sound", "", StringComparison.Ordinal));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_home.Path, "config", "arcade", "settings.json")));
        var saved = settings.RootElement.GetProperty("bindings").EnumerateArray().Single(b => b.GetProperty("name").GetString() == binding);
        Assert.Equal(key, saved.GetProperty("keys")[0].GetString());
        // The panel stays open with its yellow status line ("… is now …") under the rows.
        var p = new Picture(shot);
        Assert.True(p.Share(400, 180, 480, 200, 255, 240, 160, 40) > 0.005, "no status line on the controls screen");
    }
}
