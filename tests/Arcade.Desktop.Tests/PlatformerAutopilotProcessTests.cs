using System.Globalization;
using System.Text.RegularExpressions;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The program run headless with the autopilot on the first platformer level: it plays to the exit, ends
/// there instead of idling to --seconds, and prints its one summary line with nothing wrong in the log; a recording
/// of the run plays back to the same line.</summary>
public sealed class PlatformerAutopilotProcessTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void On_level_1_it_reaches_the_exit_ends_the_run_and_prints_its_summary()
    {
        string profile = Path.Combine(_home.Path, "profile");
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--scene", "Level1", "--seconds", "300", "--autopilot", "--seed", "2",
            "--profile", profile);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            var match = Regex.Match(run.Stdout.Replace("\r", ""),
                @"^summary: level=Level1 reached_goal=true deaths=\d+ enemies_killed=(\d+) time=(\d+\.\d)\n$");
            Assert.True(match.Success, $"stdout: {run.Stdout}");
            Assert.True(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) >= 1, "the walkers on the way were not fought");
            Assert.True(double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) < 300, "the run did not end at the goal");
            Assert.Equal("", run.Stderr.Trim());
        }
        string log = File.ReadAllText(Path.Combine(profile, "arcade.log"));
        Assert.DoesNotContain(" error:", log);
        Assert.DoesNotContain(" warning:", log);
    }

    /// <summary>No --seconds: the run ends at the exit by itself, after a ride over the acid on the moving platform and
    /// both doors opened with their keys.</summary>
    [Fact]
    public void On_level_3_with_no_time_given_it_rides_the_platform_opens_both_doors_and_ends_at_the_exit()
    {
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--scene", "Level3", "--autopilot", "--seed", "1");
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            Assert.Matches(@"^summary: level=Level3 reached_goal=true deaths=\d+ enemies_killed=\d+ time=\d+\.\d\n$", run.Stdout.Replace("\r", ""));
        }
    }

    /// <summary>The platformer end to end: from its menu the autopilot presses START, plays the three levels through
    /// their exits (cut-scenes, keys, doors, the switch and the moving platforms on the way), looks at the results
    /// screen and ends the run with one summary of the whole game.</summary>
    [Fact]
    public void From_the_menu_it_plays_the_whole_game_to_the_results_screen()
    {
        string profile = Path.Combine(_home.Path, "profile");
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--scene", "PlatformerMenu", "--autopilot", "--seed", "3",
            "--profile", profile);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            var match = Regex.Match(run.Stdout.Replace("\r", ""),
                @"^summary: game=complete levels=3 deaths=\d+ enemies_killed=\d+ keys=(\d+) time=\d+\.\d\n$");
            Assert.True(match.Success, $"stdout: {run.Stdout}");
            Assert.Equal("4", match.Groups[1].Value);
            Assert.Equal("", run.Stderr.Trim());
        }
        string log = File.ReadAllText(Path.Combine(profile, "arcade.log"));
        Assert.DoesNotContain(" error:", log);
    }

    [Fact]
    public void A_recording_of_its_run_replays_to_the_same_summary()
    {
        string recording = _home.File("level1.replay");
        int code = ProgramRun.Run(_home.Path, null, out var played, "--headless", "--scene", "Level1", "--seconds", "300", "--autopilot", "--seed", "6",
            "--record", recording);
        string summary;
        using (played)
        {
            Assert.True(code == 0, played.Stderr);
            summary = played.Stdout.Trim();
            Assert.Contains("reached_goal=true", summary);
        }
        code = ProgramRun.Run(_home.Path, null, out var replayed, "--headless", "--replay", recording);
        using (replayed)
        {
            Assert.True(code == 0, replayed.Stderr);
            Assert.Equal(summary, replayed.Stdout.Trim());
        }
    }
}
