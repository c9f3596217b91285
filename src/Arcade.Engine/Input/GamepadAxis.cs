namespace Arcade.Engine.Input;

/// <summary>An analogue gamepad axis. Sticks run -1..1 with +y up; triggers run 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
