/*
 * Starts the program headless in a temporary home folder, waits for it to exit, then checks what
 * it printed and the files in its profile folder. xUnit builds a new instance of the class for
 * each test, so no test sees another's profile; within a test, successive starts share one folder,
 * which is how persistence is checked.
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
        // The null stands where the window tests pass an X display; a headless run is given none.
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "5", "--profile", Profile);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            string settingsFile = Path.Combine(Profile, "settings.json");
            using var doc = JsonDocument.Parse(File.ReadAllText(settingsFile));
            var lb = doc.RootElement.GetProperty("leaderboard");
            string write = lb.GetProperty("writeCode").GetString()!, read = lb.GetProperty("readCode").GetString()!;
            Assert.True(write.Length >= 16 && read.Length >= 16 && write != read);
            // The comparison is exact: owner read and write (0600) passes, while 0644 fails.
            // Windows is left out because File.GetUnixFileMode throws there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settingsFile));
            Assert.True(File.Exists(Path.Combine(Profile, "leaderboard.db")));
            Assert.DoesNotContain(write, run.Stdout + run.Stderr);
            Assert.DoesNotContain(read, run.Stdout + run.Stderr);
        }

        // A second start keeps the same codes, so the board's data stays reachable.
        string before = File.ReadAllText(Path.Combine(Profile, "settings.json"));
        ProgramRun.Run(_home.Path, null, out var again, "--headless", "--frames", "5", "--profile", Profile);
        again.Dispose();
        // Compares the whole text, so a second start that only reformatted the file or added a
        // field would fail too.
        Assert.Equal(before, File.ReadAllText(Path.Combine(Profile, "settings.json")));
    }

    [Fact]
    public void Each_level_gets_a_times_board_with_codes_of_its_own_and_an_older_settings_file_keeps_its_scores_codes()
    {
        Directory.CreateDirectory(Profile);
        const string write = "olderwritecode0123456789", read = "olderreadcode0123456789";
        // Holds only the scores codes and no "boards", so the entries read below must have been
        // added by the run. The folder is created first because WriteAllText does not create it.
        File.WriteAllText(Path.Combine(Profile, "settings.json"), $$"""{ "leaderboard": { "writeCode": "{{write}}", "readCode": "{{read}}" } }""");

        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--frames", "5", "--profile", Profile);
        using (run) Assert.True(code == 0, run.Stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Profile, "settings.json")));
        var lb = doc.RootElement.GetProperty("leaderboard");
        Assert.Equal((write, read), (lb.GetProperty("writeCode").GetString(), lb.GetProperty("readCode").GetString()));
        // Add returns false for a code already in the set. Starting from the two scores codes,
        // three levels with two codes each must end at eight distinct codes.
        var codes = new HashSet<string> { write, read };
        foreach (string level in new[] { "Level1", "Level2", "Level3" })
        {
            var board = lb.GetProperty("boards").GetProperty(level);
            Assert.True(codes.Add(board.GetProperty("writeCode").GetString()!), level);
            Assert.True(codes.Add(board.GetProperty("readCode").GetString()!), level);
        }
        // Reads the output after run was disposed, so ProgramRun must keep Stdout and Stderr
        // readable past Dispose.
        foreach (string c in codes) Assert.DoesNotContain(c, run.Stdout + run.Stderr);
    }

    [Fact]
    public void The_autopilot_playing_in_a_players_folder_leaves_its_records_and_boards_alone()
    {
        int code = ProgramRun.Run(_home.Path, null, out var run, "--scene", "Level1", "--headless", "--autopilot", "--seconds", "120", "--profile", Profile);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            // Proves the level was completed; without a finish, the missing records file below
            // would show nothing.
            Assert.Contains("reached_goal=true", run.Stdout);
        }
        Assert.False(File.Exists(Path.Combine(Profile, "records.json")));
        string log = File.ReadAllText(Path.Combine(Profile, "arcade.log"));
        Assert.Contains("Level1 finished in", log);
        // The log must contain the finish but no line with this text, so the two messages have to
        // stay distinguishable.
        Assert.DoesNotContain("time of Level1", log);
    }
}
