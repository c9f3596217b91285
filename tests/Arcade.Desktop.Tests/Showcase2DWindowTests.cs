using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The 2D showcase in a real window: the world drawn at 480 × 270 and enlarged exactly twice into the
/// 1280 × 720 window with even bars, every picture pixel a clean 2 × 2 block, and the title sharp over the top bar.</summary>
public sealed class Showcase2DWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [WindowFact]
    public void The_low_resolution_world_is_enlarged_by_a_whole_number_with_bars_and_the_title_drawn_sharp()
    {
        using var x = XvfbServer.Start();
        string shot = _home.File("shot.png");
        int code = ProgramRun.Run(_home.Path, x.Display, out var run, "--scene", "Showcase2D", "--seconds", "3", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");

        var picture = new Picture(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // 480 × 270 twice is 960 × 540, centred: bars of 160 at the sides and 90 above and below.
        Assert.Equal(1.0, picture.Share(0, 0, 160, 720, 0, 0, 0, 2));
        Assert.Equal(1.0, picture.Share(1120, 0, 160, 720, 0, 0, 0, 2));
        Assert.Equal(1.0, picture.Share(160, 0, 960, 90, 0, 0, 0, 2));

        // Inside, each low-resolution pixel is a 2 × 2 block of one colour: nearest filtering at a whole scale.
        int blocks = 0, clean = 0;
        for (int by = 90; by < 630; by += 2)
            for (int bx = 160; bx < 1120; bx += 2)
            {
                var c = picture.At(bx, by);
                blocks++;
                if (picture.At(bx + 1, by) == c && picture.At(bx, by + 1) == c && picture.At(bx + 1, by + 1) == c) clean++;
            }
        Assert.Equal(blocks, clean);

        // The sky's top, the grass and the dirt are where the level puts them; the picture is not flat.
        Assert.True(picture.Share(160, 600, 960, 30, 36, 52, 110, 24) > 0.5, "the top of the sky is missing");
        Assert.True(picture.Share(160, 90, 960, 60, 145, 92, 46, 30) > 0.3, "the dirt is missing");
        Assert.True(picture.Share(160, 150, 960, 200, 58, 104, 120, 16) > 0.2, "the hills are missing");
        Assert.True(picture.DistinctColours(160, 90, 960, 540) > 20, "the world is nearly blank");

        // The title over the top bar is drawn at the window's resolution: its white strokes have edges a single
        // window pixel wide, which an enlarged low-resolution picture could not have.
        Assert.True(picture.Share(400, 640, 480, 80, 255, 255, 255, 8) > 0.05, "the title is missing");
        Assert.True(HasOddEdges(picture, 400, 640, 480, 80), "the title looks enlarged rather than drawn at the window's resolution");
    }

    // True when some white run in the rows of the rectangle starts at an odd x or has an odd length.
    private static bool HasOddEdges(Picture p, int x, int y, int w, int h)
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
                    if ((runStart & 1) != 0 || ((col - runStart) & 1) != 0) return true;
                    runStart = -1;
                }
            }
        }
        return false;
    }
}
