namespace Arcade.Engine.Input;

/// <summary>What drives one named input: keys, pointer buttons and gamepad buttons for a button; negative and
/// positive keys and gamepad buttons plus an analogue gamepad axis for an axis. A plain record, so the settings can
/// save it as it is.</summary>
public sealed class InputBinding
{
    /// <summary>The name the game asks for ("Fire1", "Horizontal").</summary>
    public string Name { get; set; } = "";

    /// <summary>Button or axis.</summary>
    public InputBindingKind Kind { get; set; }

    /// <summary>Keys that press the button.</summary>
    public List<KeyCode> Keys { get; set; } = new();

    /// <summary>Pointer buttons (0..2) that press the button; a touch counts as button 0.</summary>
    public List<int> PointerButtons { get; set; } = new();

    /// <summary>Gamepad buttons that press the button.</summary>
    public List<GamepadButton> GamepadButtons { get; set; } = new();

    /// <summary>Keys that push the axis towards -1.</summary>
    public List<KeyCode> NegativeKeys { get; set; } = new();

    /// <summary>Keys that push the axis towards +1.</summary>
    public List<KeyCode> PositiveKeys { get; set; } = new();

    /// <summary>Gamepad buttons that push the axis towards -1 (the d-pad).</summary>
    public List<GamepadButton> NegativeGamepadButtons { get; set; } = new();

    /// <summary>Gamepad buttons that push the axis towards +1.</summary>
    public List<GamepadButton> PositiveGamepadButtons { get; set; } = new();

    /// <summary>The analogue axis read as well, or null.</summary>
    public GamepadAxis? GamepadAxis { get; set; }

    /// <summary>Flips the analogue axis.</summary>
    public bool InvertGamepadAxis { get; set; }

    /// <summary>Analogue values below this size count as 0, on the axis's -1..1 scale (default 0.19), so a stick at rest reads 0.</summary>
    public float DeadZone { get; set; } = 0.19f;

    /// <summary>How fast the smoothed value moves towards a pressed direction, in axis units (full travel 1) per second;
    /// the default 3 reaches full in a third of a second.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>How fast the smoothed value falls back to 0 when nothing is pressed, in axis units per second (default 3).</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Pressing the opposite direction jumps the smoothed value to 0 first, so turning round is quick.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>A button binding.</summary>
    public static InputBinding Button(string name, KeyCode[]? keys = null, int[]? pointerButtons = null, GamepadButton[]? gamepadButtons = null) => new()
    {
        Name = name,
        Kind = InputBindingKind.Button,
        Keys = keys is null ? new() : new(keys),
        PointerButtons = pointerButtons is null ? new() : new(pointerButtons),
        GamepadButtons = gamepadButtons is null ? new() : new(gamepadButtons),
    };

    /// <summary>An axis binding.</summary>
    public static InputBinding Axis(string name, KeyCode[] negativeKeys, KeyCode[] positiveKeys, GamepadAxis? gamepadAxis = null,
        GamepadButton[]? negativeGamepadButtons = null, GamepadButton[]? positiveGamepadButtons = null) => new()
    {
        Name = name,
        Kind = InputBindingKind.Axis,
        NegativeKeys = new(negativeKeys),
        PositiveKeys = new(positiveKeys),
        GamepadAxis = gamepadAxis,
        NegativeGamepadButtons = negativeGamepadButtons is null ? new() : new(negativeGamepadButtons),
        PositiveGamepadButtons = positiveGamepadButtons is null ? new() : new(positiveGamepadButtons),
    };

    /// <summary>A deep copy.</summary>
    public InputBinding Clone() => new()
    {
        Name = Name,
        Kind = Kind,
        Keys = new(Keys),
        PointerButtons = new(PointerButtons),
        GamepadButtons = new(GamepadButtons),
        NegativeKeys = new(NegativeKeys),
        PositiveKeys = new(PositiveKeys),
        NegativeGamepadButtons = new(NegativeGamepadButtons),
        PositiveGamepadButtons = new(PositiveGamepadButtons),
        GamepadAxis = GamepadAxis,
        InvertGamepadAxis = InvertGamepadAxis,
        DeadZone = DeadZone,
        Sensitivity = Sensitivity,
        Gravity = Gravity,
        Snap = Snap,
    };
}
