/*
 * Drives the platformer menu's controls screen through a real scene load and simulated key and
 * gamepad events, then checks the row texts, the status line and the bindings held by the input
 * system. The constructor loads the scene, opens the panel and subscribes to a static change
 * event; Dispose takes the subscription back. The tests select a row by its caption, step the
 * world so that the screen starts waiting, then feed input and step again before looking at the
 * result.
 */
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Input;
using Arcade.Engine.UI;
using Arcade.Game.Art;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Match;
using Arcade.Kits.Platformer.Input;

namespace Arcade.Game.Tests.Frontend;

/// <summary>The platformer menu's controls screen, loaded from its scene file and driven by key presses.</summary>
public sealed class ControlsRebindingTests : IDisposable
{
    private readonly World _world = new();
    private readonly InputSystem _input;
    private readonly ControlsRebinding _screen;
    private int _changes;

    public ControlsRebindingTests()
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        // The scene is loaded by name below, so the content directory has to be registered with
        // the world first.
        new ContentLibrary(ContentLibrary.FindContentDirectory()!).RegisterWith(_world);
        _input = _world.GetOrAddSystem<InputSystem>();
        _world.Scenes.Load("PlatformerMenu");
        Step();
        var panel = _world.FindComponent<Canvas>()!.SceneObject.Transform.Find("Controls")!.SceneObject;
        panel.SetActive(true);
        Step();
        _screen = panel.GetComponent<ControlsRebinding>()!;
        ControlsRebinding.BindingsChanged += Count;
    }

    public void Dispose()
    {
        // The event is static: left subscribed, this finished instance would stay reachable and go
        // on being called.
        ControlsRebinding.BindingsChanged -= Count;
        _world.Dispose();
    }

    private void Count() => _changes++;

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _world.Step(0.02f);
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a following press of the same key
    /// counts as new.
    /// </summary>
    private void Press(KeyCode key)
    {
        _input.Feed.KeyDown(key);
        Step();
        _input.Feed.KeyUp(key);
        Step();
    }

    private string Status => _screen.status!.text;

    /// <summary>
    /// Key and pad button share one label, three spaces apart, as in "J   South".
    /// </summary>
    private string Row(string caption) => _screen.rows!.Transform.Find(caption)!.Find("Binding")!.SceneObject.GetComponent<Label>()!.text;

    /// <summary>
    /// Select takes a position in the action list; an unknown caption gives -1 here.
    /// </summary>
    private static int Index(string caption) => ControlSets.Platformer.Select(a => a.Caption).ToList().IndexOf(caption);

    [Fact]
    public void A_new_key_is_taken_a_used_one_refused_naming_its_action_and_esc_cancels()
    {
        Assert.Equal("Space   South", Row("Jump"));
        _screen.Select(Index("Jump"));
        Step();
        Assert.True(ControlsRebinding.Capturing);
        // The refusal does not end the wait: J below is taken without a second Select.
        Press(KeyCode.K);
        Assert.Contains("K is used by Sword", Status);
        Assert.Equal(KeyCode.Space, _input.Bindings.Find(PlayerInput.JumpBinding)!.Keys[0]);
        Press(KeyCode.J);
        Assert.False(ControlsRebinding.Capturing);
        Assert.Equal("J   South", Row("Jump"));
        Assert.Equal(1, _changes);
        // The hero's jump now answers to J.
        _input.Feed.KeyDown(KeyCode.J);
        Step();
        Assert.True(_input.GetButtonDown(PlayerInput.JumpBinding));
        _input.Feed.KeyUp(KeyCode.J);
        Step();

        _screen.Select(Index("Gun"));
        Step();
        Press(KeyCode.Escape);
        Assert.False(ControlsRebinding.Capturing);
        Assert.Contains("Cancelled", Status);
        Assert.Equal("O   East", Row("Gun"));
        Assert.True(_screen.SceneObject.ActiveSelf, "Esc while waiting closed the panel instead of cancelling the wait");
        // Still the one change from J: neither the refused K nor the cancelled wait raised the
        // event.
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void A_gamepad_button_rebinds_the_pad_and_reset_puts_every_action_back()
    {
        _screen.Select(Index("Move left"));
        Step();
        _input.Feed.GamepadConnection(true);
        _input.Feed.GamepadDown(GamepadButton.West);
        Step();
        _input.Feed.GamepadUp(GamepadButton.West);
        Step();
        Assert.Contains("used by Sword", Status);
        _input.Feed.GamepadDown(GamepadButton.LeftShoulder);
        Step();
        _input.Feed.GamepadUp(GamepadButton.LeftShoulder);
        Step();
        Assert.Equal("A   L1", Row("Move left"));
        // An arrow key beside the letter stays bound.
        Assert.Equal([KeyCode.A, KeyCode.LeftArrow], _input.Bindings.Find(PlayerInput.HorizontalBinding)!.NegativeKeys);

        _screen.ResetToDefaults();
        Step();
        Assert.Equal("A   D-pad left", Row("Move left"));
        // The shoulder button and the reset make two; the refused West button adds none.
        Assert.Equal(2, _changes);
    }
}
