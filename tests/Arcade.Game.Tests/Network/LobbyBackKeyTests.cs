/*
 * Sends one key or gamepad press through the input feed to a lobby whose name field is idle or
 * being edited, then checks which scene is active a few frames later.
 */
using Arcade.Game.Network;

namespace Arcade.Game.Tests.Network;

public class LobbyBackKeyTests
{
    public static TheoryData<string, bool, bool> Presses => new()
    {
        // what is pressed, whether the name field is being edited, whether the title opens
        { "Escape", false, true },
        { "Escape", true, true },
        { "Backspace", false, true },
        { "Backspace", true, false },
        { "East", false, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Esc_Backspace_and_the_east_button_leave_the_lobby_but_Backspace_in_the_name_field_deletes(string key, bool editing, bool leaves)
    {
        using var lan = new LanFixture();
        var world = lan.AddLobbyWorld();
        var screen = world.FindComponent<LobbyScreen>()!;
        screen.nameInput!.Text = "Bea";
        if (editing) screen.nameInput.Activate();
        world.Step(LanFixture.Step);
        var feed = world.GetSystem<Arcade.Engine.Input.InputSystem>()!.Feed;
        // Names other than East are parsed as a KeyCode, so a new keyboard row in Presses needs
        // the exact enum name, or Enum.Parse throws.
        Action<bool> press = key switch
        {
            "East" => down => feed.SetGamepadButton(Arcade.Engine.Input.GamepadButton.East, down),
            _ => down => { var k = Enum.Parse<Arcade.Engine.Input.KeyCode>(key); if (down) feed.KeyDown(k); else feed.KeyUp(k); },
        };
        press(true);
        world.Step(LanFixture.Step);
        // Released only after a step, so that one frame sees the button down.
        press(false);
        for (int i = 0; i < 5; i++) world.Step(LanFixture.Step);
        Assert.Equal(leaves ? "Title" : "Lobby", world.Scenes.Active?.Name);
        if (!leaves) Assert.Equal("Be", screen.nameInput.Text);
    }
}
