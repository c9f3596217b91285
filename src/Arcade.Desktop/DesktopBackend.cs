using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Desktop;

namespace Arcade.Desktop;

/// <summary>Connects a world to the window: the renderer, and the sound device with the player's volumes.</summary>
internal sealed class DesktopBackend : IDisposable
{
    private readonly World _world;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioBackend _audio;
    private readonly AudioSystem _audioSystem;

    public DesktopBackend(World world, DesktopWindow window, TextWriter stderr)
    {
        _world = world;
        _renderer = new RaylibRenderer(window);
        world.Renderer = _renderer;
        _audio = new RaylibAudioBackend(line => stderr.WriteLine("warning: " + line));
        _audioSystem = AudioSystem.Of(world);
        _audioSystem.Backend = _audio;
    }

    /// <summary>Pauses (mutes) or resumes the sound while the window is not focused.</summary>
    public void SetPaused(bool paused) => _audio.Muted = paused;

    public void Dispose()
    {
        _audioSystem.StopAll();
        if (_audioSystem.Backend == _audio) _audioSystem.Backend = new HeadlessAudioBackend();
        if (_world.Renderer == _renderer) _world.Renderer = null;
        _renderer.Dispose();
        _audio.Dispose();
    }
}
