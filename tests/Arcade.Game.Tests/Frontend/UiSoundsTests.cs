/*
 * Checks the interface sounds of the shipped title scene by counting the play events that the
 * headless audio backend records. The counts run on from the start of the world, so each assertion
 * gives the total so far, not the number since the last step.
 */
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Content;
using Arcade.Engine.UI;
using Arcade.Game.Art;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Frontend;

public class UiSoundsTests
{
    [Fact]
    public void Using_a_button_on_the_front_door_clicks_and_moving_the_focus_ticks()
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        using var world = new World();
        new ContentLibrary(ContentLibrary.FindContentDirectory()!).RegisterWith(world);
        world.Scenes.Load("Title");
        // A few frames let the scene settle; the check below then shows that whatever focus it
        // sets up itself makes no tick.
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        var audio = (HeadlessAudioBackend)AudioSystem.Of(world).Backend;
        var ui = world.GetSystem<UiSystem>()!;
        var settingsButton = world.FindByName("Canvas/Buttons/Settings Button")!.GetComponent<UiButton>()!;

        Assert.Equal(0, audio.Count(AudioEventKind.Play, "UiHoverSound"));

        ui.Focus(settingsButton);
        world.Step(0.02f);
        Assert.Equal(1, audio.Count(AudioEventKind.Play, "UiHoverSound"));

        // The click opens the settings panel, which takes the focus: one click, no extra tick.
        settingsButton.Activate();
        // Two frames, so that a late tick from the panel taking the focus would still be counted.
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(1, audio.Count(AudioEventKind.Play, "UiClickSound"));
        Assert.Equal(1, audio.Count(AudioEventKind.Play, "UiHoverSound"));
        Assert.Empty(world.LogBook.Memory.OfLevel(LogLevel.Error));
    }
}
