using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Input;
using Arcade.Engine.UI;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Kits.Platformer.UI;

/// <summary>The controller of the pause menu scene "UIMenus", which the hero loads on top of the level while time
/// stands still: resume hands back to the hero (<see cref="IUnpausable.Unpause"/>), restart reloads the level, back
/// to the menu loads the game's menu scene, the controls panel shows and hides, and the two sliders set the music and
/// effects volumes at once (the program keeps them for the next start). Escape, Backspace and the gamepad's east
/// button step back one panel: from the settings or the controls to the buttons, from the buttons back to the game.</summary>
public class PauseMenu : Component
{
    /// <summary>The name of the pause menu scene.</summary>
    public const string SceneName = "UIMenus";

    /// <summary>The scene "back to the menu" loads (empty: the scene just before the level in the build list).</summary>
    public string menuSceneName = "";

    /// <summary>The panel with the list of controls.</summary>
    public SceneObject? controlsPanel;

    /// <summary>The panel with the buttons (hidden while the controls show).</summary>
    public SceneObject? mainPanel;

    /// <summary>The panel with the volume sliders.</summary>
    public SceneObject? settingsPanel;

    /// <summary>Music volume, 0..1.</summary>
    public UiSlider? musicSlider;

    /// <summary>Effects volume, 0..1.</summary>
    public UiSlider? effectsSlider;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        var mixer = AudioMixer.Current;
        musicSlider?.SetValueWithoutNotify(mixer.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(mixer.EffectsVolume);
        controlsPanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        mainPanel?.SetActive(true);
        _backFrame = -1;
    }

    private int _backFrame = -1;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(KeyCode.Escape) || GameInput.GetKeyDown(KeyCode.Backspace) || GameInput.GetGamepadButtonDown(GamepadButton.East))
            Back();
    }

    /// <summary>Steps back one panel: a shown settings or controls panel closes to the buttons, the buttons close
    /// to the game. Once a frame, so a key that is both a back key and the hero's pause key steps back once.</summary>
    public void Back()
    {
        if (_backFrame == Clock.FrameCount) return;
        _backFrame = Clock.FrameCount;
        if (IsShown(controlsPanel) || IsShown(settingsPanel))
        {
            controlsPanel?.SetActive(false);
            settingsPanel?.SetActive(false);
            mainPanel?.SetActive(true);
            return;
        }
        Resume();
    }

    private static bool IsShown(SceneObject? panel) => panel is not null && panel.IsAlive && panel.ActiveSelf;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        musicSlider?.onValueChanged.AddListener(SetMusicVolume);
        effectsSlider?.onValueChanged.AddListener(SetEffectsVolume);
    }

    /// <summary>Back to the game: the hero unpauses. Without a hero the menu closes and time runs again by itself, so
    /// the game is never left frozen.</summary>
    public void Resume()
    {
        if (Find.Component<IUnpausable>() is { } hero && (hero is not EngineObject e || e.IsAlive))
        {
            hero.Unpause();
            return;
        }
        Clock.Scale = 1f;
        Scenes.Unload(SceneName);
    }

    /// <summary>Loads the level under the menu again from its start.</summary>
    public void RestartLevel()
    {
        var level = Level();
        if (level is null) return;
        Clock.Scale = 1f;
        Scenes.Load(level.BuildIndex >= 0 ? level.BuildIndex : Scenes.ActiveIndex);
    }

    /// <summary>Leaves the level for the game's menu.</summary>
    public void BackToMenu()
    {
        Clock.Scale = 1f;
        if (menuSceneName.Length > 0)
        {
            Scenes.Load(menuSceneName);
            return;
        }
        var level = Level();
        int index = level is null ? 0 : Math.Max(0, level.BuildIndex - 1);
        Scenes.Load(index);
    }

    /// <summary>Shows the list of controls.</summary>
    public void ShowControls()
    {
        mainPanel?.SetActive(false);
        controlsPanel?.SetActive(true);
    }

    /// <summary>Hides the list of controls.</summary>
    public void HideControls()
    {
        controlsPanel?.SetActive(false);
        mainPanel?.SetActive(true);
    }

    /// <summary>Sets the music volume (0..1).</summary>
    public void SetMusicVolume(float volume) => AudioMixer.Current.MusicVolume = volume;

    /// <summary>Sets the effects volume (0..1).</summary>
    public void SetEffectsVolume(float volume) => AudioMixer.Current.EffectsVolume = volume;

    // The open scene the menu was loaded on top of.
    private Scene? Level()
    {
        var world = SceneObject.World!;
        var open = world.Scenes.Open;
        for (int i = 0; i < open.Count; i++)
            if (open[i] != SceneObject.Scene && open[i].Name != SceneName) return open[i];
        return world.Scenes.Active == SceneObject.Scene ? null : world.Scenes.Active;
    }
}
