/*
 * Opens the settings panel of the title scene and checks both directions: the controls show the
 * values held by the mixer, the display and the record book, and changing a control writes them
 * back. One test walks through it in order, since the later steps build on the state left by the
 * earlier ones.
 */
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Content;
using Arcade.Engine.UI;
using Arcade.Game.Art;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Frontend;

public class SettingsPanelTests
{
    /// <summary>
    /// Stands in for a window in the headless world and only remembers the flag, so the test can
    /// read what the panel set and change it from outside.
    /// </summary>
    private sealed class FakeDisplay : IDisplayControl
    {
        public bool Fullscreen { get; set; }
    }

    [Fact]
    public void The_front_doors_settings_show_and_change_the_volumes_the_window_mode_and_the_ghost()
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        using var world = new World();
        var display = new FakeDisplay();
        world.Display = display;
        new ContentLibrary(ContentLibrary.FindContentDirectory()!).RegisterWith(world);
        world.Scenes.Load("Title");
        world.Step(0.02f);
        var mixer = AudioMixer.Current;
        // Set before the panel is opened, so the slider can show 0.3 only by reading the mixer.
        mixer.MusicVolume = 0.3f;
        var records = world.GetOrAddSystem<Arcade.Game.Platformer.Records.RecordBook>();
        records.ShowGhost = false;

        var settings = world.FindComponent<Canvas>()!.SceneObject.Transform.Find("Settings")!.SceneObject;
        settings.SetActive(true);
        world.Step(0.02f);
        var panel = settings.GetComponent<SettingsPanel>()!;
        Assert.Equal(0.3f, panel.musicSlider!.Value, 3);
        Assert.False(panel.ghostToggle!.IsOn);

        panel.musicSlider.Value = 0.6f;
        panel.effectsSlider!.Value = 0.2f;
        panel.fullscreenToggle!.IsOn = true;
        panel.ghostToggle.IsOn = true;
        // No frame is stepped after the controls change, so the values must be passed on at once.
        Assert.Equal(0.6f, mixer.MusicVolume, 3);
        Assert.Equal(0.2f, mixer.EffectsVolume, 3);
        Assert.True(display.Fullscreen);
        Assert.True(records.ShowGhost);

        // F11 switches the mode outside the panel's reach: the box follows while the panel is open.
        display.Fullscreen = false;
        world.Step(0.02f);
        Assert.False(panel.fullscreenToggle.IsOn);
        Assert.False(display.Fullscreen); // following it does not switch it back
        Assert.Empty(world.LogBook.Memory.OfLevel(LogLevel.Error));
    }
}
