using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The real program as a process: what it does with no display, with a bad command line, and headless.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Theory]
    [InlineData(null)]        // DISPLAY not set
    [InlineData(":5791")]     // set, but no server there
    public void Without_a_display_it_says_so_and_exits_with_2_instead_of_crashing(string? display)
    {
        int code = ProgramRun.Run(_home.Path, display, out var run, "--frames", "5");
        using (run)
        {
            Assert.Equal(2, code);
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

    [Fact]
    public void A_broken_settings_file_is_reported_in_one_line_and_kept()
    {
        string config = Path.Combine(_home.Path, "config", "arcade");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), "{ broken");
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "2");
        using (run)
        {
            Assert.Equal(0, code);
            var warnings = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("settings")).ToList();
            Assert.Single(warnings);
            Assert.StartsWith("warning: ", warnings[0]);
            Assert.True(File.Exists(Path.Combine(config, "settings.json.bad")));
        }
    }
}
