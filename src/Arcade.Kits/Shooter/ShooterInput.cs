using Arcade.Engine.Input;

namespace Arcade.Kits.Shooter;

/// <summary>The shooter's buttons: a named button is held by its keys and gamepad buttons, or by a pressed
/// <see cref="FireArea"/>. Its pointer buttons are left out on purpose: a finger on the steering pad must not fire;
/// the pointer fires only over a fire area.</summary>
public static class ShooterInput
{
    /// <summary>True while the named button is held by a key, a gamepad button or a fire area.</summary>
    public static bool GetButton(string name)
    {
        if (FireArea.IsHeld(name)) return true;
        var input = GameInput.System;
        var binding = input.Bindings.Find(name);
        if (binding is null) return false;
        var keys = binding.Keys;
        for (int k = 0; k < keys.Count; k++)
        {
            if (input.GetKey(keys[k])) return true;
        }
        var pad = binding.GamepadButtons;
        for (int k = 0; k < pad.Count; k++)
        {
            if (input.GetGamepadButton(pad[k])) return true;
        }
        return false;
    }
}
