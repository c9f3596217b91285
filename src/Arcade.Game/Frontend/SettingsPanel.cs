using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>The settings screen: music and effects volume sliders, a full-screen toggle and the platformer ghost toggle. They show the current
/// values whenever the panel opens and change them at once; the program saves them when the panel closes.</summary>
public class SettingsPanel : Component
{
    public UiSlider? musicSlider;
    public UiSlider? effectsSlider;
    public UiToggle? fullscreenToggle;

    /// <summary>Whether platformer levels show the ghost of their best run; optional.</summary>
    public UiToggle? ghostToggle;

    protected override void OnEnabled()
    {
        var mixer = AudioMixer.Current;
        musicSlider?.SetValueWithoutNotify(mixer.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(mixer.EffectsVolume);
        fullscreenToggle?.SetIsOnWithoutNotify(App.Fullscreen);
        ghostToggle?.SetIsOnWithoutNotify(Platformer.Records.RecordBook.Instance.ShowGhost);
    }

    /// <summary>Raised when a settings panel closes, so the program can keep what was changed at once.</summary>
    public static event Action? Closed;

    protected override void OnDisabled() => Closed?.Invoke();

    // F11 and Alt+Enter switch the mode while the panel is open; the box shows the mode in force.
    protected override void OnUpdate()
    {
        if (fullscreenToggle is { } box && box.IsOn != App.Fullscreen) box.SetIsOnWithoutNotify(App.Fullscreen);
    }

    protected override void OnStart()
    {
        musicSlider?.onValueChanged.AddListener(SetMusicVolume);
        effectsSlider?.onValueChanged.AddListener(SetEffectsVolume);
        fullscreenToggle?.onValueChanged.AddListener(SetFullscreen);
        ghostToggle?.onValueChanged.AddListener(SetGhost);
    }

    /// <summary>Sets the music volume (0..1).</summary>
    public void SetMusicVolume(float volume) => AudioMixer.Current.MusicVolume = volume;

    /// <summary>Sets the effects volume (0..1).</summary>
    public void SetEffectsVolume(float volume) => AudioMixer.Current.EffectsVolume = volume;

    /// <summary>Fills the screen or goes back to a window.</summary>
    public void SetFullscreen(bool on) => App.Fullscreen = on;

    /// <summary>Shows or hides the platformer's ghost from the next level on.</summary>
    public void SetGhost(bool on) => Platformer.Records.RecordBook.Instance.ShowGhost = on;
}
