using System.Diagnostics;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The showcase in a real window on a private X server: a click injected as a player would make it reaches
/// the button's handler, and the last frame shows the expected colours where the scene puts them.</summary>
public sealed class ShowcaseWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact(needsXdotool: true)]
    public void A_click_reaches_the_button_and_the_screenshot_shows_the_scene()
    {
        using var x = XvfbServer.Start();
        string shot = _home.File("shot.png");
        var started = Stopwatch.StartNew();
        using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", "Showcase", "--seconds", "6", "--screenshot", shot);
        string window = Xdotool.WaitForWindow(x.Display, run);
        Thread.Sleep(1000); // the scene loads after the first frame

        // The button spans virtual x 980..1220, y 500..580 (origin bottom-left): its centre is 180 px below the window's top.
        // A press must outlast a frame to be seen.
        Xdotool.Run(x.Display, "mousemove", "--window", window, "1100", "180");
        Thread.Sleep(200);
        Xdotool.Run(x.Display, "mousedown", "1");
        Thread.Sleep(150);
        Xdotool.Run(x.Display, "mouseup", "1");
        Xdotool.Run(x.Display, "keydown", "F12");
        Thread.Sleep(150);
        Xdotool.Run(x.Display, "keyup", "F12");

        int code = run.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        // Information lines go to the log file in the data folder; standard output stays empty.
        string log = File.ReadAllText(Path.Combine(_home.Path, "data", "arcade", "arcade.log"));
        Assert.Contains("info: Showcase: button clicked (1)", log);
        Assert.Equal("", run.Stdout);
        Assert.True(started.Elapsed.TotalSeconds >= 5.5, $"the program ended after {started.Elapsed.TotalSeconds:0.0} s, before its 6 s");

        // F12 saved a screenshot into the data folder (the scratch home has no pictures folder).
        string saved = Path.Combine(_home.Path, "data", "arcade", "screenshots");
        Assert.True(Directory.Exists(saved) && Directory.GetFiles(saved, "arcade-*.png").Length == 1, "no F12 screenshot in " + saved + "\n" + log);
        Assert.Contains("Screenshot saved to " + saved, log);
        // Only the announced file, and it is opaque.
        Assert.Equal(["shot.png"], Directory.GetFiles(_home.Path, "*.png").Select(Path.GetFileName));
        var f12 = new Picture(Directory.GetFiles(saved, "arcade-*.png")[0]);
        Assert.Equal(1.0, f12.OpaqueShare());

        var picture = new Picture(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        AssertMostly(picture, "indicator turned green by the click", 990, 405, 220, 15, 48, 191, 79);
        AssertMostly(picture, "title bar", 10, 650, 380, 10, 40, 48, 112);
        AssertMostly(picture, "health fill, first half", 445, 585, 190, 20, 224, 48, 224);
        AssertMostly(picture, "health bar, empty half", 645, 585, 190, 20, 48, 48, 48);
        AssertMostly(picture, "tilemap grass row", 10, 80, 410, 50, 60, 170, 60, 50);
        AssertMostly(picture, "tilemap dirt row", 10, 10, 410, 50, 135, 85, 45, 40);
        AssertMostly(picture, "background", 640, 410, 60, 20, 20, 24, 48, 8);
        AssertMostly(picture, "text box", 600, 505, 130, 40, 244, 244, 244, 10);
        // Lit faces of the red cube are red of different shades; the label texts are drawn in their colours.
        Assert.True(picture.Share(110, 410, 200, 190, 230, 50, 40, 60) > 0.1, "the red cube's lit face is missing");
        Assert.True(picture.Share(40, 150, 420, 80, 255, 128, 128, 10) > 0.05, "the 72 px label is missing");
        Assert.True(picture.DistinctColours(0, 0, 1280, 720) > 50, "the frame is nearly blank");
    }

    private static void AssertMostly(Picture p, string what, int x, int y, int w, int h, int r, int g, int b, int tolerance = 30)
    {
        double share = p.Share(x, y, w, h, r, g, b, tolerance);
        var c = p.At(x + w / 2, y + h / 2);
        Assert.True(share > 0.8, $"{what}: only {share:P0} of ({x},{y},{w}×{h}) is near ({r},{g},{b}); its middle is {c}");
    }
}
