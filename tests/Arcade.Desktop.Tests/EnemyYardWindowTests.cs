using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The enemy yard in a real window: the hero and the walkers its spawners put on the ground, and a long
/// headless run without an error line.</summary>
public sealed class EnemyYardWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact]
    public void The_walkers_patrol_the_ground_beside_the_hero()
    {
        using var x = XvfbServer.Start(1920, 1080);
        Directory.CreateDirectory(Path.Combine(_home.Path, "config", "arcade"));
        File.WriteAllText(Path.Combine(_home.Path, "config", "arcade", "settings.json"), """{ "window": { "mode": "windowed", "width": 1280, "height": 720 } }""");
        string shot = _home.File("yard.png");
        int code = ProgramRun.Run(_home.Path, x.Display, out var run, "--scene", "EnemyYard", "--seconds", "3", "--screenshot", shot);
        using (run) Assert.True(code == 0 && !run.Stderr.Contains("error", StringComparison.OrdinalIgnoreCase), $"exit {code}\n{run.Stderr}");

        // 640 × 360 enlarged twice; the camera's lower edge is the level's bottom, 32 window pixels to a tile, and the
        // ground's top is two tiles up.
        var p = new Picture(shot);
        double violet = p.Share(0, 62, 1280, 40, 115, 69, 158, 45);
        double grass = p.Share(0, 56, 900, 8, 92, 173, 61, 50);
        Assert.True(violet > 0.005, $"no walker on the ground ({violet:P1} violet)");
        Assert.True(grass > 0.5, $"the ground is not where the level puts it ({grass:P1} grass)");
    }

    [WindowFact]
    public void The_hearts_sit_in_the_picture_corner_when_the_window_is_taller_than_the_picture()
    {
        using var x = XvfbServer.Start(1920, 1080);
        Directory.CreateDirectory(Path.Combine(_home.Path, "config", "arcade"));
        File.WriteAllText(Path.Combine(_home.Path, "config", "arcade", "settings.json"), """{ "window": { "mode": "windowed", "width": 1280, "height": 900 } }""");
        string shot = _home.File("tall.png");
        int code = ProgramRun.Run(_home.Path, x.Display, out var run, "--scene", "EnemyYard", "--seconds", "2", "--screenshot", shot);
        using (run) Assert.True(code == 0 && !run.Stderr.Contains("error", StringComparison.OrdinalIgnoreCase), $"exit {code}\n{run.Stderr}");

        // 640 × 360 enlarged twice fills 1280 × 720 with 90-pixel bars above and below. The hearts hang from the
        // picture's top edge, about 20 pixels down, not from the window's.
        var p = new Picture(shot);
        Assert.Equal((1280, 900), (p.Width, p.Height));
        double topBar = p.Share(0, 810, 1280, 90, 0, 0, 0, 8), bottomBar = p.Share(0, 0, 1280, 90, 0, 0, 0, 8);
        Assert.True(topBar > 0.999 && bottomBar > 0.999, $"the bars are not plain black ({topBar:P1} above, {bottomBar:P1} below)");
        var heart = p.At(47, 760);
        double hearts = p.Share(26, 744, 245, 38, heart.R, heart.G, heart.B, 30);
        Assert.True(heart.R > 180 && heart.G < 100 && hearts > 0.2, $"no hearts below the picture's top-left corner (colour {heart}, {hearts:P1})");
    }

    [Fact]
    public void The_yard_plays_a_minute_headless_without_an_error()
    {
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--scene", "EnemyYard", "--seconds", "60");
        using (run) Assert.True(code == 0 && !run.Stderr.Contains("error", StringComparison.OrdinalIgnoreCase), $"exit {code}\n{run.Stderr}");
    }
}
