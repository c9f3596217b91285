/*
 * Checks the sharing of one data folder at two levels. The first test opens two profiles inside
 * the test process and compares their copy numbers, paths and sharing note. The second runs two
 * real game processes on a private X server, overlaps them, stops the first with a signal and then
 * inspects the files on disk. Both work under the temporary home, which is disposed with the test
 * class.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Arcade.Desktop.Tests.Support;
using Arcade.Engine.Replay;

namespace Arcade.Desktop.Tests;

/// <summary>Two copies of the game on one data folder: the second keeps its recording and log in files of its own and
/// says so, and every shared file stays whole.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure; it needs a Unix libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [Fact]
    public void A_copy_started_while_another_runs_gets_numbered_files_and_the_first_number_is_free_again_after_it()
    {
        string folder = _home.File("data");
        // Both profiles must be open together, since the second gets number 2 only while the first
        // still holds 1.
        using (var first = UserProfile.InFolder(folder))
        using (var second = UserProfile.InFolder(folder))
        {
            Assert.Equal((1, Path.Combine(folder, "last-run.replay"), Path.Combine(folder, "arcade.log")), (first.Copy, first.SessionRecording, first.LogFile));
            Assert.Null(first.SharingNote);
            Assert.Equal((2, Path.Combine(folder, "last-run.2.replay"), Path.Combine(folder, "arcade.2.log")), (second.Copy, second.SessionRecording, second.LogFile));
            Assert.Contains("records to last-run.2.replay and logs to arcade.2.log", second.SharingNote);
        }
        using var again = UserProfile.InFolder(folder);
        Assert.Equal(1, again.Copy);
    }

    [WindowFact]
    public void Two_windows_on_one_data_folder_each_keep_a_whole_recording_and_log_and_the_save_stays_readable()
    {
        using var x = XvfbServer.Start();
        string profile = _home.File("profile");
        string firstRecording = Path.Combine(profile, "last-run.replay");
        // Only one window has the focus; both must play on.
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "settings.json"), """{ "window": { "pauseWhenUnfocused": false } }""");
        // The first copy plays until it is told to stop, so a slow start of the second still finds it running.
        using var first = ProgramRun.Start(_home.Path, x.Display, "--scene", "Level1", "--seconds", "600", "--profile", profile);
        var deadline = DateTime.UtcNow.AddSeconds(90);
        // The existence test comes first because Length throws for a missing file. Waiting for
        // 2000 bytes shows that recording is under way, not just that the file was created.
        while (!File.Exists(firstRecording) || new FileInfo(firstRecording).Length < 2000)
        {
            Assert.False(first.HasExited, first.Stderr);
            Assert.True(DateTime.UtcNow < deadline, "the first copy never started playing:\n" + first.Stderr);
            Thread.Sleep(50);
        }

        int secondCode = ProgramRun.Run(_home.Path, x.Display, out var second, "--scene", "Level1", "--seconds", "4", "--profile", profile);
        // Checked before the signal, so the first copy is known to have run throughout the
        // second's session.
        Assert.False(first.HasExited, "the first copy ended before the second did:\n" + first.Stderr);
        Assert.Equal(0, SendSignal(first.Id, 15)); // SIGTERM: closes as quitting does
        int firstCode = first.WaitForExit(TimeSpan.FromSeconds(90));
        using (second)
        {
            // A process killed by an unhandled SIGTERM would not report 0, so this also proves an
            // orderly exit.
            Assert.True(firstCode == 0, first.Stderr);
            Assert.True(secondCode == 0, second.Stderr);
            Assert.Contains("warning: another copy of the game is using", second.Stderr);
        }
        foreach (string name in new[] { "last-run.replay", "last-run.2.replay" })
            Assert.True(Recording.Load(Path.Combine(profile, name)).IsComplete, name + " stops short");
        Assert.True(File.Exists(Path.Combine(profile, "arcade.log")) && File.Exists(Path.Combine(profile, "arcade.2.log")));
        // No assertion is needed: a missing file or malformed JSON throws and fails the test.
        using (JsonDocument.Parse(File.ReadAllText(Path.Combine(profile, "save.json")))) { }
        Assert.Empty(Directory.GetFiles(profile, "*.tmp"));
        Assert.Empty(Directory.GetFiles(profile, "*.bad*"));
    }
}
