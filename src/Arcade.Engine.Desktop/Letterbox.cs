using System.Numerics;

namespace Arcade.Engine.Desktop;

/// <summary>Where the virtual screen sits inside the window: scaled uniformly to fit, centred, with bars on the two
/// sides that are too long. Maps window pixels (origin top-left) to virtual pixels (origin bottom-left) and back.</summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale, int VirtualWidth, int VirtualHeight)
{
    /// <summary>Fits a <paramref name="virtualWidth"/> × <paramref name="virtualHeight"/> screen into a window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0) throw new ArgumentOutOfRangeException(nameof(virtualWidth));
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min((float)windowWidth / virtualWidth, (float)windowHeight / virtualHeight);
        // Whole pixels keep the picture's edges sharp and the bars even.
        float w = MathF.Round(virtualWidth * scale), h = MathF.Round(virtualHeight * scale);
        float x = MathF.Floor((windowWidth - w) / 2f), y = MathF.Floor((windowHeight - h) / 2f);
        return new Letterbox(x, y, w, h, scale, virtualWidth, virtualHeight);
    }

    /// <summary>A window point (pixels, origin top-left) in virtual pixels with the origin at the bottom-left;
    /// points on the bars fall outside 0..size.</summary>
    public Vector2 WindowToVirtual(Vector2 window)
    {
        float vx = (window.X - X) * VirtualWidth / Width;
        float vy = (window.Y - Y) * VirtualHeight / Height;
        return new Vector2(vx, VirtualHeight - vy);
    }

    /// <summary>A virtual point (origin bottom-left) in window pixels (origin top-left).</summary>
    public Vector2 VirtualToWindow(Vector2 point)
        => new(X + point.X * Width / VirtualWidth, Y + (VirtualHeight - point.Y) * Height / VirtualHeight);
}
