using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The shooter's top ten in a real window when its leaderboard cannot be reached.</summary>
public sealed class LeaderboardOfflineWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact]
    public void The_top_ten_says_the_leaderboard_cannot_be_reached_instead_of_fetching_forever()
    {
        // Port 9 on this computer: nothing listens there, so every request is refused at once.
        string config = Path.Combine(_home.Path, "config", "arcade");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"),
            """{ "leaderboard": { "baseAddress": "http://127.0.0.1:9/lb/", "writeCode": "offlinewrite0123456", "readCode": "offlineread01234567" } }""");

        using var x = XvfbServer.Start();
        string shot = _home.File("offline.png");
        using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", "Shooter", "--seconds", "5", "--verbose", "--screenshot", shot);
        int code = run.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.Contains("Error Downloading: Cannot connect to destination host", run.Stderr);

        // The right margin's list: two lines of message where the rows were, and nothing below them (with
        // "Fetching..." every one of the ten rows shows text).
        // The right margin, clear of the play field's wall.
        var p = new Picture(shot);
        Assert.True(TextPixels(p, 895, 535, 345, 55) > 200, "no message in the top ten's first rows");
        Assert.True(TextPixels(p, 895, 330, 345, 195) < 20, "the lower rows of the top ten still show text");
    }

    private static int TextPixels(Picture p, int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
            {
                var c = p.At(x, y);
                if (c.R + c.G + c.B > 450) count++;
            }
        return count;
    }
}
