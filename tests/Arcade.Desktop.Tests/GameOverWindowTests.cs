using System.Globalization;
using System.Text;
using Arcade.Desktop.Tests.Support;
using Arcade.Leaderboard;

namespace Arcade.Desktop.Tests;

/// <summary>The last death of a match landing while a wave banner shows: the game-over screen replaces the banner.
/// A match in a window runs on the real clock, so where a hazard meets the ship differs from run to run; the match is
/// played headless (fixed steps, the same every time) and recorded, and the recording is replayed in a window, which
/// draws the same frames, to take screenshots just before and just after the game ended.</summary>
public sealed class GameOverWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    // With this seed the ship, left where it starts, is hit in the first wave, continues after the advert and is hit
    // again about a second and a half into the three-second banner of the second wave.
    private const int Seed = 8;

    // Two thirds of a second either side of the frame the match ended in.
    private const int Margin = 40;

    [WindowFact]
    public async Task The_game_over_screen_hides_the_wave_banner_shown_when_the_last_ship_was_lost()
    {
        string profile = Path.Combine(_home.Path, "profile");
        await FillTopTen(profile);

        // The pointer clicks where the offer's watch button is, so the first loss is continued (a click there during
        // play or the advert lands on nothing); the clicks stop before the game-over screen, whose restart button
        // sits in the same place.
        var script = new StringBuilder();
        for (double t = 4.0; t < 20.0; t += 0.5)
        {
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t:0.00} pointer move 640 339"));
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t + 0.05:0.00} pointer down 0"));
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t + 0.15:0.00} pointer up 0"));
        }
        string scriptFile = _home.File("script.txt");
        File.WriteAllText(scriptFile, script.ToString());
        string recording = _home.File("match.replay");
        int code = ProgramRun.Run(_home.Path, null, out var record, "--headless", "--scene", "Shooter", "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", "60", "--input", scriptFile, "--record", recording, "--profile", profile);
        using (record) Assert.True(code == 0, $"exit {code}\n{record.Stderr}");

        int end = GameOverFrame(recording, profile);
        Assert.True(end > Margin, "the recorded match never ended: the ship was not lost twice in 60 s");

        // One window at a time: a window without the focus pauses.
        using var x = XvfbServer.Start();
        var shots = new List<Picture>();
        foreach (var (frames, name) in new[] { (end - Margin, "before"), (end + Margin, "after") })
        {
            string shot = _home.File(name + ".png");
            using var run = ProgramRun.Start(_home.Path, x.Display, "--replay", recording, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--screenshot", shot, "--profile", CopyProfile(profile, name));
            int exit = run.WaitForExit(TimeSpan.FromSeconds(120));
            Assert.True(exit == 0, $"exit {exit}\n{run.Stderr}");
            shots.Add(new Picture(shot));
        }

        // Without a banner before the end this would show nothing: the loss must land while the banner is up.
        Assert.True(Banner(shots[0]), "no wave banner shortly before the last ship was lost: the match no longer ends during a banner");
        Assert.False(GameOverText(shots[0]), "GAME OVER shows before the match ended");
        Assert.True(GameOverText(shots[1]), "no GAME OVER after the match ended");
        Assert.False(Banner(shots[1]), "the wave banner still shows on the game-over screen");
    }

    private async Task FillTopTen(string profile)
    {
        // Ten scores the match cannot reach, so it ends on GAME OVER and not on the name entry.
        await using var store = ScoreStore.Create(new LeaderboardOptions { DatabasePath = Path.Combine(profile, "leaderboard.db") });
        await store.InitializeAsync(CancellationToken.None);
        for (int i = 0; i < 10; i++) await store.AddAsync("ACE" + i.ToString(CultureInfo.InvariantCulture), 90_000 + i, 1_700_000_000 + i, CancellationToken.None);
    }

    /// <summary>The first frame after which the replay has logged the end of the match (its information line "True";
    /// nothing else in a match without a boss does), found by halving.</summary>
    private int GameOverFrame(string recording, string profile)
    {
        bool EndedBy(int frames)
        {
            string copy = CopyProfile(profile, "search");
            int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--replay", recording, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--verbose", "--profile", copy);
            using (run)
            {
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
                return run.Stderr.Split('\n').Any(line => line.TrimEnd() == "True");
            }
        }

        int low = 0, high = 60 * 60;
        if (!EndedBy(high)) return -1;
        while (high - low > 1)
        {
            int middle = (low + high) / 2;
            if (EndedBy(middle)) high = middle;
            else low = middle;
        }
        return high;
    }

    private string CopyProfile(string profile, string name)
    {
        string copy = _home.File("profile-" + name);
        if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(profile)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    /// <summary>The banner's cyan "WAVE" over the middle of the field.</summary>
    private static bool Banner(Picture p) => Count(p, 590, 465, 100, 35, c => c.B > 200 && c.G > 180 && c.R < 100) > 300;

    /// <summary>The big red "GAME OVER" across the field, just below where the banner's text sits.</summary>
    private static bool GameOverText(Picture p) => Count(p, 470, 440, 340, 50, c => c.R > 200 && c.G < 120 && c.B < 120) > 2000;

    private static int Count(Picture p, int x, int y, int width, int height, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int yy = y; yy < y + height; yy++)
            for (int xx = x; xx < x + width; xx++)
                if (match(p.At(xx, yy))) n++;
        return n;
    }
}
