namespace Arcade.Desktop;

/// <summary>How the window opens: mode and size.</summary>
public sealed class WindowSettings
{
    /// <summary>"windowed" or "fullscreen".</summary>
    public string Mode { get; set; } = "windowed";

    /// <summary>Window width in windowed mode.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Window height in windowed mode.</summary>
    public int Height { get; set; } = 720;

    /// <summary>Wait for the monitor's refresh between frames.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Pause the game and mute it while the window does not have the focus.</summary>
    public bool PauseWhenUnfocused { get; set; } = true;

    /// <summary>Pixel-art scenes grow by whole-number steps only (crisp, even pixels, with bars where the window does
    /// not fit a step); off, they fill the window keeping their shape.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>True for fullscreen mode.</summary>
    public bool IsFullscreen => string.Equals(Mode, "fullscreen", StringComparison.OrdinalIgnoreCase);
}
