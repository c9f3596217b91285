using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>F12 and F9 say on screen that they worked: a notice at the bottom of the picture for a few seconds. A
/// second screenshot, taken while the first one's notice shows, holds that notice.</summary>
public sealed class ToastWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact(needsXdotool: true)]
    public void A_screenshot_and_a_kept_recording_are_announced_on_screen()
    {
        using var x = XvfbServer.Start();
        using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", "Title", "--seconds", "8");
        string window = Xdotool.WaitForWindow(x.Display, run);
        // The scene loads after the first frames: press once the run is playing.
        run.WaitUntilPlaying(Path.Combine(_home.Path, "data", "arcade", "last-run.replay"));
        string shots = Path.Combine(_home.Path, "data", "arcade", "screenshots");
        string[] Taken() => Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Order().ToArray() : [];
        void ScreenshotAndWait(int count)
        {
            Xdotool.Run(x.Display, "key", "--window", window, "F12");
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (Taken().Length < count && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.True(Taken().Length >= count, "no screenshot was saved\n" + run.Stderr);
        }
        ScreenshotAndWait(1);
        ScreenshotAndWait(2);
        Xdotool.Run(x.Display, "key", "--window", window, "F9");
        string clips = Path.Combine(_home.Path, "data", "arcade", "replays");
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!(Directory.Exists(clips) && Directory.GetFiles(clips).Length > 0) && DateTime.UtcNow < until) Thread.Sleep(50);
        ScreenshotAndWait(3);
        run.WaitForExit(TimeSpan.FromSeconds(60));

        var files = Taken();
        var first = new Picture(files[0]);
        var second = new Picture(files[1]);
        var third = new Picture(files[2]);
        // The notice's box sits over the hint line at the bottom, with a pale yellow edge and white text.
        const int left = 200, bottom = 40, width = 880, height = 60;
        Assert.True(first.Share(left, bottom, width, height, 255, 240, 160, 20) < 0.002, "a notice before anything was saved");
        Assert.True(second.Share(left, bottom, width, height, 255, 240, 160, 20) > 0.01, "the first screenshot was not announced");
        Assert.True(third.Share(left, bottom, width, height, 255, 240, 160, 20) > 0.01, "the kept recording was not announced");
        // Different texts: the screenshot's name and the recording's are not the same width.
        Assert.NotEqual(second.Share(left, bottom, width, height, 255, 255, 255, 30), third.Share(left, bottom, width, height, 255, 255, 255, 30));
    }
}
