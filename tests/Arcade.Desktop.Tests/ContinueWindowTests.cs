using System.Diagnostics;
using System.Globalization;
using System.Text;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The continue as a player meets it in a window: a ship left where it starts is hit, the watch button is
/// clicked, the advert plays, and screenshots taken throughout with F12 show the countdown only after the advert
/// and the new ship flickering while it is protected.</summary>
public sealed class ContinueWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact(needsXdotool: true)]
    public void After_the_advert_the_countdown_shows_and_the_new_ship_flickers()
    {
        using var x = XvfbServer.Start();
        // The ship never moves, so the first hazards of the first wave hit it; the pointer clicks where the offer's
        // watch button is (a click there during play or the advert lands on nothing).
        var script = new StringBuilder();
        for (double t = 4.0; t < 40.0; t += 0.5)
        {
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t:0.00} pointer move 640 339"));
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t + 0.05:0.00} pointer down 0"));
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t + 0.15:0.00} pointer up 0"));
        }
        string scriptFile = _home.File("continue.txt");
        File.WriteAllText(scriptFile, script.ToString());
        using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", "Shooter", "--seconds", "40", "--input", scriptFile);
        string window = Xdotool.WaitForWindow(x.Display, run);

        // Screenshots at uneven intervals, so the sampling does not lock onto the flicker's rhythm.
        var random = new Random(3);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !run.HasExited)
        {
            Xdotool.Screenshot(x.Display, window);
            Thread.Sleep(120 + random.Next(200));
        }
        int code = run.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");

        var frames = Directory.GetFiles(_home.Path, "arcade-*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(Frame.Of).ToList();
        Assert.True(frames.Count > 40, $"only {frames.Count} screenshots were written");
        int firstAdvert = frames.FindIndex(f => f.Advert);
        Assert.True(firstAdvert >= 0, "the advert never played: the ship was not hit or the watch button not reached");
        // Looked for from the advert's start: before it, a bright shot or spark crossing the text's box can pass for it.
        int firstCountdown = frames.FindIndex(firstAdvert, f => f.Countdown);
        Assert.True(firstCountdown >= 0, "no countdown after the advert");
        // The countdown first shows as the advert closes, and then runs its whole length in play (below); one that
        // had run down behind the advert would be over, or nearly, by then.
        int lastAdvert = frames.FindLastIndex(firstCountdown, f => f.Advert);
        Assert.True(firstCountdown - lastAdvert <= 3, $"the countdown first showed long after the advert closed (frame {firstCountdown}, advert until {lastAdvert})");

        var protectedFrames = frames.Skip(firstCountdown).TakeWhile(f => f.Countdown).ToList();
        Assert.True(protectedFrames.Count >= 5, $"the countdown showed in only {protectedFrames.Count} screenshots");
        int most = protectedFrames.Max(f => f.ShipPixels);
        Assert.True(most > 200, "no ship at the spawn point during the countdown");
        // The hazards cleared at the spawn explode there, so their flash stays in the box while the ship blinks off:
        // a blink is the ship's own few hundred pixels going missing, not the box going dark.
        Assert.True(protectedFrames.Any(f => most - f.ShipPixels > 300), "the new ship does not flicker");
    }

    /// <summary>What a screenshot shows of the continue.</summary>
    private sealed record Frame(bool Advert, bool Countdown, int ShipPixels)
    {
        public static Frame Of(string path)
        {
            var p = new Picture(path);
            // The advert's backdrop darkens the margins, whose own colour is a deep blue.
            var margin = p.At(100, 420);
            bool advert = margin.B < 35;
            // "GET READY" in cyan above the count.
            int cyan = 0;
            for (int xx = 580; xx < 700; xx++)
                for (int y = 425; y < 445; y++)
                {
                    var c = p.At(xx, y);
                    if (c.B > 200 && c.G > 180 && c.R < 100) cyan++;
                }
            // The ship's white hull and blue wings around the spawn point (the origin, 180 px up the screen).
            int ship = 0;
            for (int xx = 590; xx < 690; xx++)
                for (int y = 130; y < 230; y++)
                {
                    var c = p.At(xx, y);
                    if (Math.Min(c.R, Math.Min(c.G, c.B)) > 190 || (c.B > 170 && c.R < 130 && c.G < 150)) ship++;
                }
            return new Frame(advert, !advert && cyan > 30, ship);
        }
    }
}
