/*
 * Checks that a running game picks up a map edited on disk. The test copies the shipped content
 * into a temporary home, points the game at the copy through ARCADE_CONTENT and starts it with
 * --watch. Once a screenshot shows the ground, it measures the stone colour in a patch of sky,
 * writes stone tiles into the map's JSON and takes screenshots until that colour has spread.
 * WaitFor drives both waits and gives up early if the game exits.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The editor loop in a real window: a tile saved into a copy of a level's map shows up in the running game.</summary>
public sealed class LevelWatchWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact]
    public void A_tile_saved_into_the_map_appears_while_the_level_plays()
    {
        using var x = XvfbServer.Start(1280, 720);
        Directory.CreateDirectory(Path.Combine(_home.Path, "config", "arcade"));
        // The window is as large as the X screen, so pixel positions in a picture of the whole
        // screen hold for the window too. The file must exist before the game starts.
        File.WriteAllText(Path.Combine(_home.Path, "config", "arcade", "settings.json"), """{ "window": { "mode": "windowed", "width": 1280, "height": 720 } }""");
        string content = _home.File("content");
        CopyFolder(Path.Combine(ShippedContent(), "content"), content);
        var env = new Dictionary<string, string> { ["ARCADE_CONTENT"] = content };
        using var run = ProgramRun.Start(_home.Path, x.Display, env, "--scene", "Level1", "--watch", "--seconds", "120");

        // A row of stone tiles in the open sky left of the first platform: 12 tiles, 32 window pixels each.
        double Stone(Picture p) => p.Share(264, 230, 368, 20, 136, 142, 159, 24);
        string shot = _home.File("shot.png");
        Assert.True(WaitFor(() => Shoot(x.Display, shot) && new Picture(shot).Share(0, 40, 400, 40, 140, 100, 60, 60) > 0.3, run),
            "the level never showed its ground\n" + run.Stderr);
        Thread.Sleep(2000); // the camera settles on the hero
        Shoot(x.Display, shot);
        // Measured before the edit, so the later check looks for a rise over whatever the sky
        // already matches.
        double before = Stone(new Picture(shot));

        string map = Path.Combine(content, "levels", "Level1.tmj");
        var json = JsonNode.Parse(File.ReadAllText(map))!;
        int width = (int)json["width"]!;
        var ground = json["layers"]!.AsArray().First(l => (string?)l!["name"] == "Ground")!["data"]!.AsArray();
        // Borrows the first tile number in use on the Ground layer, since 0 marks an empty cell.
        // Held as an int, it gives each cell below a new JSON node; one node cannot have two
        // parents.
        int stone = ground.Select(c => (int)c!).First(c => c != 0);
        // Cells are stored row by row, so in a map 100 wide, row 16 and columns 8 to 19 would be
        // indexes 1608 to 1619.
        for (int column = 8; column < 20; column++) ground[16 * width + column] = stone;
        var saved = Stopwatch.StartNew();
        File.WriteAllText(map, json.ToJsonString());

        Assert.True(WaitFor(() => Shoot(x.Display, shot) && Stone(new Picture(shot)) > before + 0.4, run), $"the saved tiles never appeared (stone {before:P0} before the save)\n" + run.Stderr);
        // How long the loop took is printed for people, not asserted: a loaded machine may be slower.
        Console.WriteLine($"the saved tiles showed after {saved.Elapsed.TotalSeconds:0.00} s");
        Assert.DoesNotContain("error", run.Stderr, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Returns false after 60 seconds or once the game has exited. The time is checked only between
    /// attempts, so a slow condition can overrun it.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, ProgramRun run)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60) && !run.HasExited)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static bool Shoot(string display, string file)
    {
        // Captures the root window, hence the whole screen, with ImageMagick's import; PNG32 and
        // depth 8 fix the format to 8-bit RGBA.
        var start = new ProcessStartInfo(Tools.Find("import") ?? "import", ["-window", "root", "-display", display, "-depth", "8", "PNG32:" + file]) { RedirectStandardError = true };
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0 && File.Exists(file);
    }

    private static string ShippedContent()
    {
        // Climbs from the test binaries to the first folder holding content/build.json and returns
        // that parent, not the content folder itself. The trailing separator is trimmed because
        // GetDirectoryName would otherwise only strip it and stay on the same level.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "content", "build.json"))) dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar));
        return dir ?? throw new InvalidOperationException("no content folder above the tests");
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also refuses to overwrite,
        // so the target must not hold these files yet.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }
}
