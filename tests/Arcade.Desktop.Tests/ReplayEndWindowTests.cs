using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>A window replay that ends stays on its end panel with the reason on screen; R plays it again from the
/// start and Esc closes the window.</summary>
public sealed class ReplayEndWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact(needsXdotool: true)]
    public void The_end_panel_waits_for_r_to_replay_again_or_esc_to_close()
    {
        string recording = _home.File("short.replay");
        int made = ProgramRun.Run(_home.Path, null, out var maker, "--headless", "--scene", "Shooter", "--seconds", "2", "--record", recording);
        Assert.True(made == 0, maker.Stderr);

        using var x = XvfbServer.Start();
        // A replay keeps nothing unless asked: --profile keeps its screenshots and logs where the test reads them.
        string profile = _home.File("profile");
        using var run = ProgramRun.Start(_home.Path, x.Display, "--replay", recording, "--profile", profile);
        string window = Xdotool.WaitForWindow(x.Display, run);
        string shots = Path.Combine(profile, "screenshots");
        int taken = 0;
        // F12 until a screenshot shows the panel: its pale yellow frame in the middle of the picture.
        Picture WaitForPanel()
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline)
            {
                Xdotool.Screenshot(x.Display, window);
                var end = DateTime.UtcNow.AddSeconds(10);
                while ((Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Length : 0) <= taken && DateTime.UtcNow < end) Thread.Sleep(50);
                // Only finished pictures: the program writes each under another name first.
                var files = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Order().ToArray() : [];
                if (files.Length <= taken) continue;
                taken = files.Length;
                var p = new Picture(files[^1]);
                if (p.Share(260, 230, 760, 260, 255, 240, 160, 20) > 0.004) return p;
                Thread.Sleep(300);
            }
            throw new TimeoutException("no end panel\n" + run.Stderr);
        }

        var first = WaitForPanel();
        Assert.True(first.Share(300, 260, 680, 200, 255, 255, 255, 30) > 0.01, "the end panel has no text");
        Thread.Sleep(1500);
        Assert.False(run.HasExited, "the window closed by itself");
        Xdotool.Run(x.Display, "key", "--window", window, "r");
        // The replay starts again in a window of its own (the log of each play, checked below, tells them apart).
        Thread.Sleep(1000);
        window = Xdotool.WaitForWindow(x.Display, run);
        WaitForPanel();
        Xdotool.Run(x.Display, "key", "--window", window, "Escape");
        int code = run.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        // Each play writes its own log; the one before is kept beside it.
        string folder = profile;
        Assert.Contains("Replay played to its end", File.ReadAllText(Path.Combine(folder, "arcade.log")));
        Assert.Contains("Replay played to its end", File.ReadAllText(Path.Combine(folder, "arcade.previous.log")));
    }
}
