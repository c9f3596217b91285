namespace Arcade.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels. The window backend sets it when the window opens or resizes;
/// headless runs keep the default 1280 × 720. Screen points have their origin at the bottom-left.</summary>
public static class Screen
{
    /// <summary>The default size, used headless.</summary>
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Width divided by height.</summary>
    public static float Aspect => (float)Width / Height;

    /// <summary>Sets the size (values below one pixel are raised to one).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Back to the default size.</summary>
    public static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}
