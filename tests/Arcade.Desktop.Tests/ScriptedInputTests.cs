/*
 * Runs the program headless with scripted input and looks for the effect in its stderr and exit
 * code. One test feeds a recording back in as the next script; the others give a broken script or
 * an unknown scene and expect exit code 2 with a message that helps the user.
 */
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>--input plays a script into the game and --record writes one that plays back the same way.</summary>
public sealed class ScriptedInputTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void A_scripted_click_reaches_the_showcase_button_and_a_recording_replays_it()
    {
        string script = _home.File("click.txt");
        // Each event line starts with its time. The leading # line must be skipped without
        // upsetting the events after it.
        File.WriteAllText(script, "# click the showcase button\n0.3 pointer move 1100 540\n0.4 pointer down 0\n0.5 pointer up 0\n");
        string recording = _home.File("recorded.txt");

        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--scene", "Showcase", "--frames", "60",
            "--input", script, "--record", recording, "--verbose");
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            // The count in brackets matters: one press and release must give one click.
            Assert.Contains("Showcase: button clicked (1)", run.Stderr);
        }

        // The arguments match the first run except that the recording takes the place of the
        // script, so the click can only come from what was recorded.
        code = ProgramRun.Run(_home.Path, null, out var replay, "--headless", "--scene", "Showcase", "--frames", "60", "--input", recording, "--verbose");
        using (replay)
        {
            Assert.True(code == 0, replay.Stderr);
            Assert.Contains("Showcase: button clicked (1)", replay.Stderr);
        }
    }

    [Fact]
    public void A_broken_script_is_named_and_the_program_exits_with_2()
    {
        string script = _home.File("bad.txt");
        File.WriteAllText(script, "0.1 pointer move 1 2\nsoon key down Space\n");
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "5", "--input", script);
        using (run)
        {
            Assert.Equal(2, code);
            Assert.Contains("line 2", run.Stderr);
        }
    }

    [Fact]
    public void An_unknown_scene_lists_the_build_list()
    {
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "5", "--scene", "Nowhere");
        using (run)
        {
            Assert.Equal(2, code);
            Assert.Contains("--scene Nowhere: no such scene", run.Stderr);
            // Showcase is a scene that exists, so finding it shows that the message lists the
            // names to choose from.
            Assert.Contains("Showcase", run.Stderr);
        }
    }
}
