using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;

namespace Arcade.Game.Tests.Platformer;

/// <summary>Keys pressed while the pause menu is open: the hero stands still meanwhile and does not act on them once
/// the game resumes.</summary>
public class PauseKeysTests
{
    // Idles, pauses, presses the key (or not) in the menu, resumes and plays on; answers what the hero did.
    private static (Vector2 Feet, float Facing, string State, bool Paused) Play(KeyCode? pressed)
    {
        using var rig = new HeroRig();
        HeroRig.Floor(-30, 60);
        var hero = rig.Spawn(new Vector2(0f, 0.01f));
        rig.Step(20);
        rig.Tap(KeyCode.Escape);
        rig.Step(20);
        bool paused = hero.InPause && Clock.Scale == 0f;
        if (pressed is { } key) rig.Hold(key, 3);
        rig.Step(20);
        rig.Tap(KeyCode.Escape);
        // Soon enough after resuming that a jump would still be in the air.
        rig.Step(10);
        return (rig.Feet, hero.GetFacing(), rig.State, paused);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.K)]
    [InlineData(KeyCode.O)]
    [InlineData(KeyCode.A)]
    public void A_key_pressed_in_the_pause_menu_does_not_reach_the_hero_after_resuming(KeyCode key)
    {
        var untouched = Play(null);
        Assert.True(untouched.Paused, "the Escape key did not pause");
        var pressed = Play(key);
        Assert.Equal(untouched.Feet.X, pressed.Feet.X, 4);
        Assert.Equal(untouched.Feet.Y, pressed.Feet.Y, 4);
        Assert.Equal(untouched.Facing, pressed.Facing);
        Assert.Equal(untouched.State, pressed.State);
    }
}
