using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>A scene setting for pixel art: the cameras draw at a low resolution of <see cref="width"/> ×
/// <see cref="height"/> pixels, which the window shows enlarged with hard pixel edges (filling the window, or by whole
/// numbers with black bars, see <see cref="RenderRegistry.WholeNumberSteps"/>), while the user interface draws sharp on top at the window's own resolution, laid out in the rectangle the
/// enlarged picture covers (<see cref="PictureRect(int, int)"/>). Put one in a
/// scene; the most recently enabled one counts.</summary>
public sealed class PixelPerfectView : Component
{
    /// <summary>Width of the low-resolution picture in pixels (480 or 640 for a 16:9 window).</summary>
    public int width = 480;

    /// <summary>Height of the low-resolution picture in pixels (270 or 360 for a 16:9 window).</summary>
    public int height = 270;

    /// <summary>The size to draw at, each side at least one pixel.</summary>
    public (int Width, int Height) Size => (Math.Max(1, width), Math.Max(1, height));

    /// <summary>The whole-number enlargement that fits the picture into a window of the given size (at least 1).</summary>
    public int ScaleFor(int windowWidth, int windowHeight)
    {
        var (w, h) = Size;
        return Math.Max(1, Math.Min(windowWidth / w, windowHeight / h));
    }

    /// <summary>Where the enlarged picture sits in a window of the given size, in window pixels with the origin at the
    /// bottom-left: left, bottom, width, height. It is centred; a window smaller than the picture crops it evenly.</summary>
    public Vector4 PictureRect(int windowWidth, int windowHeight)
    {
        var (w, h) = Size;
        return PictureRect(w, h, windowWidth, windowHeight, RenderRegistry.Of(this).WholeNumberSteps);
    }

    /// <summary>Where a <paramref name="pictureWidth"/> × <paramref name="pictureHeight"/> picture enlarged by the
    /// largest whole number that fits sits in a window (origin bottom-left): left, bottom, width, height.</summary>
    public static Vector4 PictureRect(int pictureWidth, int pictureHeight, int windowWidth, int windowHeight)
        => PictureRect(pictureWidth, pictureHeight, windowWidth, windowHeight, wholeSteps: true);

    /// <summary>Where the picture sits in a window: enlarged by whole numbers with <paramref name="wholeSteps"/>, else
    /// to fill the window keeping its shape. It is centred; a window smaller than the picture crops it evenly.</summary>
    public static Vector4 PictureRect(int pictureWidth, int pictureHeight, int windowWidth, int windowHeight, bool wholeSteps)
    {
        pictureWidth = Math.Max(1, pictureWidth);
        pictureHeight = Math.Max(1, pictureHeight);
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int sw, sh;
        if (wholeSteps)
        {
            int scale = Math.Max(1, Math.Min(windowWidth / pictureWidth, windowHeight / pictureHeight));
            sw = pictureWidth * scale;
            sh = pictureHeight * scale;
        }
        else
        {
            double scale = Math.Min((double)windowWidth / pictureWidth, (double)windowHeight / pictureHeight);
            sw = Math.Max(1, (int)Math.Round(pictureWidth * scale));
            sh = Math.Max(1, (int)Math.Round(pictureHeight * scale));
        }
        // Whole pixels from the top-left, as the window places it; the bottom margin takes any odd pixel.
        int left = (windowWidth - sw) / 2, top = (windowHeight - sh) / 2;
        return new Vector4(left, windowHeight - top - sh, sw, sh);
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).SetPixelPerfect(this, true);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).SetPixelPerfect(this, false);
}
