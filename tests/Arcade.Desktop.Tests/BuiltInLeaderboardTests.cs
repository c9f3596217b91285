/*
 * Starts the program headless twice on one temporary profile and checks what the first start
 * leaves on disk and prints. The order matters: the second start must find the first one's
 * settings file and leave it as it was.
 */
using System.Text.Json;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>With no leaderboard address set, the program hosts its own board and keeps its codes private.</summary>
public sealed class BuiltInLeaderboardTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private string Profile => Path.Combine(_home.Path, "profile");

    [Fact]
    public void A_fresh_install_gets_its_own_codes_in_a_private_settings_file_and_a_database_in_the_data_folder()
    {
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "5", "--profile", Profile);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            string settingsFile = Path.Combine(Profile, "settings.json");
            using var doc = JsonDocument.Parse(File.ReadAllText(settingsFile));
            var lb = doc.RootElement.GetProperty("leaderboard");
            // GetProperty throws when a name is missing, so an unwritten code fails the test here.
            string write = lb.GetProperty("writeCode").GetString()!, read = lb.GetProperty("readCode").GetString()!;
            Assert.True(write.Length >= 16 && read.Length >= 16 && write != read);
            // GetUnixFileMode throws on Windows, hence the guard. Elsewhere the mode must be
            // exactly 0600; a single group or other bit, as in 0644, fails.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settingsFile));
            Assert.True(File.Exists(Path.Combine(Profile, "leaderboard.db")));
            Assert.DoesNotContain(write, run.Stdout + run.Stderr);
            Assert.DoesNotContain(read, run.Stdout + run.Stderr);
        }

        // A second start keeps the same codes, so the board's data stays reachable.
        string before = File.ReadAllText(Path.Combine(Profile, "settings.json"));
        ProgramRun.Run(_home.Path, null, out var again, "--headless", "--frames", "5", "--profile", Profile);
        again.Dispose();
        // Compares the whole text, so a change to any other setting fails too.
        Assert.Equal(before, File.ReadAllText(Path.Combine(Profile, "settings.json")));
    }
}
