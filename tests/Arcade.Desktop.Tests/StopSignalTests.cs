using System.Runtime.InteropServices;
using Arcade.Desktop.Tests.Support;
using Arcade.Engine.Replay;

namespace Arcade.Desktop.Tests;

/// <summary>The system asking the program to stop (kill PID, a logout, Ctrl+C) ends the run as quitting does: the
/// summary is printed, the recording ends properly, the leaderboard's database is closed and the temporary folders
/// are gone.</summary>
public sealed class StopSignalTests : IDisposable
{
    private const int SIGINT = 2, SIGTERM = 15;

    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    // A private temporary folder for the program, so what it leaves there is its own.
    private Dictionary<string, string> PrivateTemp()
    {
        string temp = _home.File("tmp");
        Directory.CreateDirectory(temp);
        return new() { ["TMPDIR"] = temp };
    }

    private string[] LeftInTemp() => Directory.GetFileSystemEntries(_home.File("tmp"), "arcade-*");

    private static void Stop(ProgramRun run, int signal, out int code)
    {
        Assert.Equal(0, SendSignal(run.Id, signal));
        code = run.WaitForExit(TimeSpan.FromSeconds(90));
    }

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public void A_stop_signal_ends_a_headless_run_as_quitting_does(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        string recording = _home.File("run.replay");
        using var run = ProgramRun.Start(_home.Path, null, PrivateTemp(), "--headless", "--scene", "Shooter", "--autopilot", "--seconds", "100000",
            "--record", recording);
        run.WaitUntilPlaying(recording);

        Stop(run, signal, out int code);

        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.Contains("summary: score=", run.Stdout);
        Assert.True(Recording.Load(recording).IsComplete, "the recording stops short");
        Assert.Empty(LeftInTemp());
    }

    [WindowFact]
    public void A_stop_signal_closes_the_window_run_and_its_leaderboard_cleanly()
    {
        using var x = XvfbServer.Start();
        string profile = _home.File("profile");
        string recording = Path.Combine(profile, "last-run.replay");
        using var run = ProgramRun.Start(_home.Path, x.Display, PrivateTemp(), "--scene", "Shooter", "--profile", profile);
        run.WaitUntilPlaying(recording);

        Stop(run, SIGTERM, out int code);

        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.True(Recording.Load(recording).IsComplete, "the recording stops short");
        Assert.True(File.Exists(Path.Combine(profile, "leaderboard.db")));
        Assert.Empty(Directory.GetFiles(profile, "leaderboard.db-*"));
        Assert.Empty(LeftInTemp());
    }
}
