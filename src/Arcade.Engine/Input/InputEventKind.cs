namespace Arcade.Engine.Input;

/// <summary>What a raw <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    /// <summary>A key went down; code is the <see cref="KeyCode"/>.</summary>
    KeyDown,
    /// <summary>A key went up; code is the <see cref="KeyCode"/>.</summary>
    KeyUp,
    /// <summary>The pointer moved to position.</summary>
    PointerMove,
    /// <summary>Pointer button code (0 primary, 1 secondary, 2 middle) went down.</summary>
    PointerDown,
    /// <summary>Pointer button code went up.</summary>
    PointerUp,
    /// <summary>The scroll wheel turned by value notches (+ away from the player).</summary>
    Scroll,
    /// <summary>A character was typed; code is its UTF-16 unit.</summary>
    Text,
    /// <summary>Touch code came down at position.</summary>
    TouchBegin,
    /// <summary>Touch code moved to position.</summary>
    TouchMove,
    /// <summary>Touch code was lifted at position.</summary>
    TouchEnd,
    /// <summary>Gamepad button code went down.</summary>
    GamepadDown,
    /// <summary>Gamepad button code went up.</summary>
    GamepadUp,
    /// <summary>Gamepad axis code moved to value.</summary>
    GamepadAxis,
    /// <summary>A gamepad was connected (value 1) or disconnected (value 0).</summary>
    GamepadConnection,
}
