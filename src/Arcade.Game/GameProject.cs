using Arcade.Engine.Input;
using Arcade.Engine.Levels;
using Arcade.Engine.Rendering;

namespace Arcade.Game;

/// <summary>What the game tells the engine before anything runs: its sorting layers, the layers the map reader puts
/// level layers on, and the key map a fresh install starts with. The program, the benches and the test assemblies
/// call <see cref="Apply"/> first, so every world is built on the same project.</summary>
public static class GameProject
{
    /// <summary>The game's sorting layers, back to front.</summary>
    public static readonly IReadOnlyList<string> SortingLayerOrder = ["Background", "Level", "Characters", "Effects", "Foreground", "UI"];

    /// <summary>Gives the engine the game's sorting layers, level layers and default bindings. Calling it again puts
    /// them back.</summary>
    public static void Apply()
    {
        SortingLayers.UseProjectOrder(SortingLayerOrder);
        LevelSortingLayers.Use(background: "Background", level: "Level", foreground: "Foreground");
        InputBindings.UseAsDefaults(CreateBindings());
    }

    /// <summary>The key map a fresh install starts with: both games' named axes and buttons.</summary>
    public static InputBindings CreateBindings()
    {
        var b = new InputBindings();
        b.Bindings.Add(InputBinding.Axis("Horizontal", [KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow],
            GamepadAxis.LeftStickX, [GamepadButton.DPadLeft], [GamepadButton.DPadRight]));
        b.Bindings.Add(InputBinding.Axis("Vertical", [KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow],
            GamepadAxis.LeftStickY, [GamepadButton.DPadDown], [GamepadButton.DPadUp]));
        b.Bindings.Add(InputBinding.Button("Fire1", [KeyCode.Space, KeyCode.LeftControl], [0], [GamepadButton.South]));
        b.Bindings.Add(InputBinding.Button("Fire2", [KeyCode.LeftAlt], [1], [GamepadButton.West]));
        b.Bindings.Add(InputBinding.Button("Fire3", [KeyCode.LeftShift], [2], [GamepadButton.North]));
        b.Bindings.Add(InputBinding.Button("Jump", [KeyCode.Space], null, [GamepadButton.South]));
        b.Bindings.Add(InputBinding.Button("Submit", [KeyCode.Enter, KeyCode.KeypadEnter], null, [GamepadButton.South]));
        b.Bindings.Add(InputBinding.Button("Cancel", [KeyCode.Escape], null, [GamepadButton.East]));
        b.Bindings.Add(InputBinding.Button("Pause", [KeyCode.Escape, KeyCode.P], null, [GamepadButton.Start]));
        return b;
    }
}
