using Arcade.Engine.Rendering;
using Raylib_cs;

namespace Arcade.Engine.Desktop;

/// <summary>Draws the world's render components into the window's virtual screen each frame.</summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly DesktopWindow _window;

    /// <summary>A renderer drawing into <paramref name="window"/>.</summary>
    public RaylibRenderer(DesktopWindow window)
    {
        _window = window;
        Screen.SetSize(window.VirtualWidth, window.VirtualHeight);
    }

    /// <inheritdoc/>
    public void Render(World world)
    {
        _window.BeginFrame();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _window.EndFrame();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
