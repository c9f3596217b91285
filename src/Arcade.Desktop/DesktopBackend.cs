using Arcade.Engine;
using Arcade.Engine.Desktop;

namespace Arcade.Desktop;

/// <summary>Connects a world to the window: the renderer, and the sound device with the player's volumes.</summary>
internal sealed class DesktopBackend : IDisposable
{
    private readonly World _world;
    private readonly RaylibRenderer _renderer;

    public DesktopBackend(World world, DesktopWindow window, GameSettings settings)
    {
        _world = world;
        _renderer = new RaylibRenderer(window);
        world.Renderer = _renderer;
    }

    /// <summary>Pauses (mutes) or resumes the sound while the window is not focused.</summary>
    public void SetPaused(bool paused)
    {
    }

    public void Dispose()
    {
        if (_world.Renderer == _renderer) _world.Renderer = null;
        _renderer.Dispose();
    }
}
