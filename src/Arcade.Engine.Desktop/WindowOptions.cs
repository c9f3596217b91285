namespace Arcade.Engine.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>The title bar text.</summary>
    public string Title { get; init; } = "Arcade";

    /// <summary>Width of the virtual screen everything is drawn at.</summary>
    public int VirtualWidth { get; init; } = 1280;

    /// <summary>Height of the virtual screen.</summary>
    public int VirtualHeight { get; init; } = 720;

    /// <summary>Window width at start (windowed mode).</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height at start (windowed mode).</summary>
    public int Height { get; init; } = 720;

    /// <summary>Start covering the whole monitor.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Wait for the monitor's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second the loop is held to; 0 uses the monitor's refresh rate when vsync is on and runs
    /// unlimited otherwise. Software GL ignores vsync, so the cap keeps the pace steady there too.</summary>
    public int TargetFps { get; init; }

    /// <summary>Let the player resize the window.</summary>
    public bool Resizable { get; init; } = true;
}
