using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The shipped game in a real window: from the front door into the shooter with scripted key presses, 20 s of
/// play, and a last frame that shows the ship, hazards and the score.</summary>
public sealed class ShooterWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    // The portrait play field in the middle of the landscape window.
    private const int FieldLeft = 450, FieldRight = 830;

    [WindowFact]
    public void The_front_door_leads_into_a_match_that_shows_the_ship_hazards_and_score()
    {
        // A windowed match runs in real time, so on a busy machine the autopilot can lose its ship just before the
        // last frame (the continue offer then covers the field): a few tries, each a whole run from the front door.
        var failures = new List<string>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Each try ends at another moment too, so a lull between waves (the autopilot clears the field fast) is
            // not met three times over.
            string? failure = PlayOnce(seed: 4 + attempt, seconds: 24 + 4 * attempt);
            if (failure is null) return;
            failures.Add($"try {attempt + 1}: {failure}");
        }
        Assert.Fail(string.Join("\n", failures));
    }

    private string? PlayOnce(int seed, int seconds)
    {
        using var x = XvfbServer.Start();
        string script = _home.File("front-door.txt");
        // Enter presses the focused first button: the shooter on the front door, then Play on the shooter's menu.
        File.WriteAllText(script, "0.8 key down Enter\n0.9 key up Enter\n2.0 key down Enter\n2.1 key up Enter\n");
        string shot = _home.File($"match-{seed}.png");
        // The autopilot flies once the match runs, so the ship is normally still there to be seen after 20 s.
        using var run = ProgramRun.Start(_home.Path, x.Display, "--input", script, "--autopilot", "--seed", seed.ToString(),
            "--seconds", seconds.ToString(), "--screenshot", shot);
        int code = run.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.Contains("summary: score=", run.Stdout);
        Assert.DoesNotContain("error:", run.Stderr);

        var p = new Picture(shot);
        Assert.True(YellowPixels(p, 55, 480, 95, 45) > 300, "the score is not shown in the left margin");
        Assert.True(p.DistinctColours(FieldLeft, 0, FieldRight - FieldLeft, 720) > 200, "the play field is nearly blank");
        if (!ShipVisible(p)) return "no ship (white and blue) in the lower half of the play field";
        if (!HazardVisible(p)) return "no hazard (warm-coloured rock, ship or blast) in the play field";
        return null;
    }

    [WindowFact]
    public void A_ship_held_against_either_side_stops_clear_of_the_wall()
    {
        using var x = XvfbServer.Start();
        foreach (var (key, left) in new[] { ("LeftArrow", true), ("RightArrow", false) })
        {
            string script = _home.File($"hold-{key}.txt");
            File.WriteAllText(script, $"0.3 key down {key}\n6.0 key up {key}\n");
            string shot = _home.File($"wall-{key}.png");
            // Before the first hazards reach the bottom of the field, so nothing but the wall stops the ship.
            using var run = ProgramRun.Start(_home.Path, x.Display, "--scene", "Shooter", "--input", script, "--seconds", "5", "--screenshot", shot);
            int code = run.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");

            var p = new Picture(shot);
            int leftFace = WallFace(p, left: true), rightFace = WallFace(p, left: false);
            Assert.True(leftFace > 0 && rightFace > 0, "no walls found");
            // The walls are drawn over the field, so a ship that slides under one shows up to the wall's face and no
            // further; a ship that stops clear of it leaves a few pixels of space. A column belongs to the ship when
            // several of its pixels in the bottom third are the ship's white hull or blue wings (the cyan wall is
            // neither, and a star is a pixel or two).
            int? nearest = null;
            for (int xx = leftFace + 1; xx < rightFace; xx++)
            {
                int count = 0;
                for (int y = 0; y < 240; y++)
                {
                    var c = p.At(xx, y);
                    if (Math.Min(c.R, Math.Min(c.G, c.B)) > 190 || (c.B > 170 && c.R < 130 && c.G < 150)) count++;
                }
                if (count >= 4 && (nearest is null || (left ? xx < nearest : xx > nearest))) nearest = xx;
            }
            Assert.True(nearest is not null, $"no ship in the lower field after holding {key}");
            int gap = left ? nearest!.Value - leftFace - 1 : rightFace - nearest!.Value - 1;
            string where = $"walls at {leftFace} and {rightFace}, ship edge at {nearest}";
            Assert.True(gap >= 2, $"the ship reaches under the {(left ? "left" : "right")} wall ({where})");
            Assert.True(gap < 20, $"the ship stopped {gap} px from the {(left ? "left" : "right")} wall: it did not reach its limit ({where})");
        }
    }

    /// <summary>The x of the solid wall's pixel nearest the field, halfway up the screen (the walls are bright cyan).</summary>
    private static int WallFace(Picture p, bool left)
    {
        int face = -1;
        for (int xx = left ? 300 : 980; left ? xx < 640 : xx > 640; xx += left ? 1 : -1)
        {
            var c = p.At(xx, 360);
            if (c.B > 230 && c.G > 190 && c.R < 100) face = xx;
        }
        return face;
    }

    private static bool ShipVisible(Picture p)
    {
        for (int y0 = 0; y0 < 420; y0 += 5)
            for (int x0 = FieldLeft; x0 < FieldRight - 40; x0 += 5)
            {
                int white = 0, blue = 0;
                for (int y = y0; y < y0 + 40; y += 2)
                    for (int xx = x0; xx < x0 + 40; xx += 2)
                    {
                        var c = p.At(xx, y);
                        if (Math.Min(c.R, Math.Min(c.G, c.B)) > 200) white++;
                        else if (c.B > 170 && c.R < 130 && c.B - c.R > 80) blue++;
                    }
                if (white >= 25 && blue >= 25) return true;
            }
        return false;
    }

    private static bool HazardVisible(Picture p)
    {
        for (int y0 = 0; y0 < 720 - 24; y0 += 6)
            for (int x0 = FieldLeft; x0 < FieldRight - 24; x0 += 6)
            {
                int warm = 0;
                for (int y = y0; y < y0 + 24; y += 2)
                    for (int xx = x0; xx < x0 + 24; xx += 2)
                    {
                        var c = p.At(xx, y);
                        if (c.R > 90 && c.R - c.B > 25) warm++;
                    }
                if (warm >= 40) return true;
            }
        return false;
    }

    private static int YellowPixels(Picture p, int x, int y, int w, int h)
    {
        int n = 0;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                var c = p.At(xx, yy);
                if (c.R > 200 && c.G > 150 && c.B < 120) n++;
            }
        return n;
    }
}
