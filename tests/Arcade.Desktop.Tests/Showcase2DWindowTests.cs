using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The 2D showcase in a real window with the pixelPerfect setting: the world drawn at 480 × 270 and enlarged
/// by the largest whole number that fits the window, centred between black bars, every picture pixel a clean square block, and the title drawn at
/// the window's own resolution along the picture's top edge.</summary>
public sealed class Showcase2DWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    // The window's size, the whole-number enlargement of 480 × 270 that fits it, and where the picture then sits; and
    // whether the title's glyph pixels fall off the picture's grid (at 1280 × 720 they are two window pixels wide and
    // land on the doubled grid, so an enlarged title would look the same there).
    [WindowTheory]
    [InlineData(1280, 720, 2, 160, 90, false)]
    [InlineData(1700, 1000, 3, 130, 95, true)]
    public void The_low_resolution_world_is_enlarged_by_a_whole_number_with_bars_and_the_title_drawn_sharp(int width, int height, int scale, int left, int bottom, bool titleOffGrid)
    {
        using var x = XvfbServer.Start(1920, 1080);
        Directory.CreateDirectory(Path.Combine(_home.Path, "config", "arcade"));
        File.WriteAllText(Path.Combine(_home.Path, "config", "arcade", "settings.json"), $$"""{ "window": { "mode": "windowed", "width": {{width}}, "height": {{height}}, "pixelPerfect": true } }""");
        string shot = _home.File("shot.png");
        int code = ProgramRun.Run(_home.Path, x.Display, out var run, "--scene", "Showcase2D", "--seconds", "3", "--screenshot", shot);
        using (run) Assert.True(code == 0 && !run.Stderr.Contains("error", StringComparison.OrdinalIgnoreCase), $"exit {code}\n{run.Stderr}");

        var picture = new Picture(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        int w = 480 * scale, h = 270 * scale, right = left + w, top = bottom + h;
        Assert.Equal(1.0, picture.Share(0, 0, left, height, 0, 0, 0, 2));
        Assert.Equal(1.0, picture.Share(right, 0, width - right, height, 0, 0, 0, 2));
        Assert.Equal(1.0, picture.Share(left, 0, w, bottom, 0, 0, 0, 2));

        // Inside, below the title, each low-resolution pixel is a block of scale × scale window pixels of one colour.
        int band = h * 12 / 100, titleX = width / 2 - 300, titleY = top - band;
        int blocks = 0, clean = 0;
        for (int by = bottom; by + scale <= titleY; by += scale)
            for (int bx = left; bx < right; bx += scale)
            {
                var c = picture.At(bx, by);
                blocks++;
                bool same = true;
                for (int dy = 0; dy < scale && same; dy++)
                    for (int dx = 0; dx < scale && same; dx++) same = picture.At(bx + dx, by + dy) == c;
                if (same) clean++;
            }
        Assert.Equal(blocks, clean);

        // The sky's top, the hills and the dirt are where the level puts them; the picture is not flat.
        Assert.True(picture.Share(left, top - 15 * scale, w, 15 * scale, 36, 52, 110, 24) > 0.5, "the top of the sky is missing");
        Assert.True(picture.Share(left, bottom, w, 30 * scale, 145, 92, 46, 30) > 0.3, "the dirt is missing");
        Assert.True(picture.Share(left, bottom + 30 * scale, w, 100 * scale, 58, 104, 120, 16) > 0.2, "the hills are missing");
        Assert.True(picture.DistinctColours(left, bottom, w, h) > 20, "the world is nearly blank");

        // The title hangs from the picture's top edge, not the window's: the bar above stays black, and the title is
        // drawn at the window's resolution, its white strokes having edges a single window pixel wide somewhere,
        // which an enlarged low-resolution picture could not have.
        Assert.Equal(1.0, picture.Share(0, top, width, height - top, 0, 0, 0, 2));
        double white = picture.Share(titleX, titleY, 600, band, 255, 255, 255, 8);
        Assert.True(white > 0.02, $"the title is missing from the top of the picture ({white:P1} white)");
        if (titleOffGrid) Assert.True(HasEdgesOffTheGrid(picture, titleX, titleY, 600, band, left, scale), "the title looks enlarged rather than drawn at the window's resolution");
        // And it is not a smaller picture smoothed up: its strokes are white to the edge, with hardly any pale blend
        // of white and the night sky around them.
        double blend = 0;
        for (int yy = titleY; yy < top; yy++)
            for (int xx = titleX; xx < titleX + 600; xx++)
                if (picture.At(xx, yy) is { R: > 100 and < 235 }) blend++;
        blend /= 600.0 * band;
        Assert.True(blend < 0.2 * white, $"the title's edges are blurred: {blend:P1} of its box is a blend, against {white:P1} white");
    }

    [Fact]
    public void The_scene_with_its_level_file_plays_headless_without_an_error()
    {
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--scene", "Showcase2D", "--frames", "900");
        using (run) Assert.True(code == 0 && !run.Stderr.Contains("error", StringComparison.OrdinalIgnoreCase), $"exit {code}\n{run.Stderr}");
    }

    // True when some white run in the rows of the rectangle starts off the enlarged picture's pixel grid or has a length
    // that is not a whole number of its pixels.
    private static bool HasEdgesOffTheGrid(Picture p, int x, int y, int w, int h, int gridLeft, int scale)
    {
        for (int row = y; row < y + h; row++)
        {
            int runStart = -1;
            for (int col = x; col <= x + w; col++)
            {
                bool white = col < x + w && p.At(col, row) is { R: > 240, G: > 240, B: > 240 };
                if (white && runStart < 0) runStart = col;
                else if (!white && runStart >= 0)
                {
                    if ((runStart - gridLeft) % scale != 0 || (col - runStart) % scale != 0) return true;
                    runStart = -1;
                }
            }
        }
        return false;
    }
}
