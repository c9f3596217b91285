/*
 * Runs the program as a child process through ProgramRun and judges it from outside, by its exit
 * code, its output and the files it leaves. A TempHome serves as the player's home, so tests can
 * look in its config and data folders for traces of a run. Exit code 0 means the run did its work,
 * even after a warning about settings, and 2 means it could not start as asked. Runs that should
 * leave files behind name a folder with --profile, which the test reads once the process has
 * ended.
 */
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The real program as a process: what it does with no display, with a bad command line, and headless.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so no run sees
    /// files left by another.
    /// </summary>
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Theory]
    [InlineData(null)]        // DISPLAY not set
    [InlineData(":5791")]     // set, but no server there
    public void Without_a_display_it_says_so_and_exits_with_2_instead_of_crashing(string? display)
    {
        int code = ProgramRun.Run(_home.Path, display, out var run, "--frames", "5");
        // An out variable cannot be declared with using, so the run is put under a using block
        // right after the call, and is disposed even when an assertion fails.
        using (run)
        {
            Assert.Equal(2, code);
            // The whole of stderr is compared, so a stack trace or a second message next to this
            // line fails the test.
            Assert.Equal("cannot open a window: no display (set DISPLAY, or use --headless)", run.Stderr.Trim());
        }
    }

    [Fact]
    public void Headless_runs_the_frames_and_exits_0()
    {
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "30");
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            Assert.DoesNotContain("error", run.Stderr);
        }
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_with_2()
    {
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--nope");
        using (run)
        {
            Assert.Equal(2, code);
            Assert.Contains("usage: Arcade", run.Stderr);
        }
    }

    /// <summary>
    /// The path exists, so a plain "not found" message would mislead; the expected line names the
    /// option, the path and the real reason.
    /// </summary>
    [Theory]
    [InlineData("--replay")]
    [InlineData("--input")]
    public void A_folder_given_for_a_file_is_named_as_a_folder(string option)
    {
        string folder = Path.Combine(_home.Path, "recordings");
        Directory.CreateDirectory(folder);
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "2", option, folder);
        using (run)
        {
            Assert.Equal(2, code);
            Assert.Equal($"Arcade: {option} {folder}: is a folder, not a file", run.Stderr.Trim());
        }
    }

    [Fact]
    public void A_broken_settings_file_is_reported_in_one_line_and_kept()
    {
        string profile = Path.Combine(_home.Path, "profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "settings.json"), "{ broken");
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "2", "--profile", profile);
        using (run)
        {
            Assert.Equal(0, code);
            // Counting just the lines that mention settings leaves room for unrelated output,
            // while a second report of the same broken file still fails the test.
            var warnings = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("settings")).ToList();
            Assert.Single(warnings);
            Assert.StartsWith("warning: ", warnings[0]);
            // The unreadable text is set aside under this name, so a player's hand-edited file is
            // not lost when defaults take over.
            Assert.True(File.Exists(Path.Combine(profile, "settings.json.bad")));
        }
    }

    [Fact]
    public void A_headless_autopilot_run_prints_only_its_summary_and_leaves_the_players_folders_alone()
    {
        string scratch = Path.Combine(_home.Path, "tmp");
        Directory.CreateDirectory(scratch);
        // On Unix .NET takes its temporary folder from TMPDIR. Pointing it at an empty folder of
        // the test's own makes a leftover throwaway profile easy to find.
        var env = new Dictionary<string, string> { ["TMPDIR"] = scratch };
        int code = ProgramRun.Run(_home.Path, null, env, out var run, "--headless", "--scene", "Shooter", "--seconds", "20", "--autopilot");
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            // Stdout must hold the summary line and nothing before it; dropping "\r" lets one
            // pattern fit Windows line ends too.
            Assert.Matches(@"^summary: score=\d+ [^\n]*\n$", run.Stdout.Replace("\r", ""));
            Assert.DoesNotContain("error", run.Stderr);
        }
        // The run's settings, leaderboard and log lived in a throwaway folder, gone at exit.
        Assert.False(Directory.Exists(Path.Combine(_home.Path, "config")), "the run wrote into the player's config folder");
        Assert.False(Directory.Exists(Path.Combine(_home.Path, "data")), "the run wrote into the player's data folder");
        Assert.Empty(Directory.GetFileSystemEntries(scratch, "arcade-profile-*"));
    }

    [Fact]
    public void With_a_profile_folder_the_run_keeps_its_settings_leaderboard_and_log_there()
    {
        // The folder is not created beforehand, so the run has to make it, and the space in its
        // name must survive being passed as an argument.
        string profile = Path.Combine(_home.Path, "my profile");
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "5", "--profile", profile);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            Assert.True(File.Exists(Path.Combine(profile, "settings.json")));
            Assert.True(File.Exists(Path.Combine(profile, "leaderboard.db")));
            Assert.True(File.Exists(Path.Combine(profile, "arcade.log")));
            Assert.False(Directory.Exists(Path.Combine(_home.Path, "config")));
        }
    }

    [Fact]
    public void Settings_changed_on_the_settings_screen_are_saved_when_it_closes()
    {
        // Title: Down, Down to SETTINGS, Enter; the focus starts on BACK: Up, Up to the effects slider, Left twice;
        // Down, Down back to BACK, Enter. The run ends headless, where nothing is saved at exit.
        string profile = Path.Combine(_home.Path, "profile");
        string script = _home.File("settings.txt");
        var lines = new List<string>();
        int f = 10;
        // Each key is held for two frames and released for four, so the presses stay separate. Ten
        // keys from frame 10 put the last Enter at frames 64 to 66 and leave f at 70; the run then
        // lasts 80 frames, which gives the screen time to close and save.
        foreach (string key in new[] { "DownArrow", "DownArrow", "Enter", "UpArrow", "UpArrow", "LeftArrow", "LeftArrow", "DownArrow", "DownArrow", "Enter" })
        {
            lines.Add($"f{f} key down {key}");
            lines.Add($"f{f + 2} key up {key}");
            f += 6;
        }
        File.WriteAllLines(script, lines);
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", (f + 10).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--profile", profile, "--input", script);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            var settings = new SettingsStore(profile).Load(out IReadOnlyList<string> warnings);
            Assert.Empty(warnings);
            Assert.Equal(0.8f, settings.Volume("effects"));
            string text = File.ReadAllText(Path.Combine(profile, "settings.json"));
            Assert.Contains("\"effects\": 0.8", text);
            // Stepping a float down by tenths can end just under 0.8; the file must show the
            // rounded value and not that residue.
            Assert.DoesNotContain("0.7999", text);
        }
    }
}
