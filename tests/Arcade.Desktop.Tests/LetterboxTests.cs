using System.Numerics;
using Arcade.Engine.Desktop;

namespace Arcade.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]      // exact
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]    // same shape, larger
    [InlineData(1920, 1200, 0, 60, 1920, 1080)]   // taller: bars above and below
    [InlineData(1000, 1000, 0, 219, 1000, 562)]   // square: the half pixel goes to the bottom bar
    [InlineData(2000, 720, 360, 0, 1280, 720)]    // wider: bars left and right
    [InlineData(640, 300, 53, 0, 533, 300)]       // smaller than virtual
    public void The_picture_fits_centred_with_its_shape_kept(int w, int h, float x, float y, float bw, float bh)
    {
        var box = Letterbox.Fit(w, h, 1280, 720);
        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]     // fits: as asked
    [InlineData(16384, 16384, 1920, 1080, 972, 972)]  // far too big: 90% of the height, square kept
    [InlineData(3840, 2160, 1280, 800, 1152, 648)]    // too wide: 90% of the width, shape kept
    [InlineData(5000, 1000, 1280, 800, 1152, 230)]
    [InlineData(100, 50, 1920, 1080, 320, 180)]       // never below the smallest window
    [InlineData(3000, 2000, 0, 0, 1280, 720)]         // monitor unknown: a size that fits any screen
    public void An_oversize_window_is_fitted_to_the_monitor(int w, int h, int mw, int mh, int fw, int fh)
        => Assert.Equal((fw, fh), DesktopWindow.FittedSize(w, h, mw, mh));

    [Theory]
    [InlineData(1920, 1200)]
    [InlineData(2000, 720)]
    [InlineData(800, 800)]
    public void Window_points_map_to_virtual_pixels_with_the_origin_at_the_bottom_left(int w, int h)
    {
        var box = Letterbox.Fit(w, h, 1280, 720);
        AssertNear(new Vector2(0, 720), box.WindowToVirtual(new Vector2(box.X, box.Y)));
        AssertNear(new Vector2(1280, 0), box.WindowToVirtual(new Vector2(box.X + box.Width, box.Y + box.Height)));
        AssertNear(new Vector2(640, 360), box.WindowToVirtual(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2)));
        var p = new Vector2(300, 100);
        AssertNear(p, box.WindowToVirtual(box.VirtualToWindow(p)));
    }

    [Fact]
    public void Points_on_the_bars_fall_outside_the_virtual_screen()
    {
        var box = Letterbox.Fit(2000, 720, 1280, 720);
        Assert.True(box.WindowToVirtual(new Vector2(100, 300)).X < 0);
        Assert.True(box.WindowToVirtual(new Vector2(1900, 300)).X > 1280);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 2f, $"expected {expected}, got {actual}");
    }
}
