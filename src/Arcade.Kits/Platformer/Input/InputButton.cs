using Arcade.Engine.Input;

namespace Arcade.Kits.Platformer.Input;

/// <summary>One of the player's buttons, read through a named binding of the input system. <see cref="Down"/>,
/// <see cref="Held"/> and <see cref="Up"/> are per physics step (a press in a frame without a step is seen by the next
/// step, and a frame with two steps reports it once); <see cref="DownThisFrame"/> and <see cref="UpThisFrame"/> are per
/// frame, for code that runs while time stands still. A button without control reports nothing, except a held state
/// kept from the moment control was released without resetting.</summary>
public sealed class InputButton
{
    private bool _frozenHeld;

    internal InputButton(string bindingName, KeyCode defaultKey, GamepadButton defaultPadButton)
    {
        BindingName = bindingName;
        DefaultKey = defaultKey;
        DefaultGamepadButton = defaultPadButton;
    }

    /// <summary>The name of the input system's binding that drives the button.</summary>
    public string BindingName { get; }

    /// <summary>The key the button has when no settings bind it.</summary>
    public KeyCode DefaultKey { get; }

    /// <summary>The gamepad button it has when no settings bind it.</summary>
    public GamepadButton DefaultGamepadButton { get; }

    /// <summary>True while the button takes input.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>Went down since the previous physics step.</summary>
    public bool Down => Enabled && GameInput.System.GetButtonDownThisStep(BindingName);

    /// <summary>Held at this physics step (or tapped since the previous one).</summary>
    public bool Held => Enabled ? GameInput.System.GetButtonThisStep(BindingName) : _frozenHeld;

    /// <summary>Went up since the previous physics step.</summary>
    public bool Up => Enabled && GameInput.System.GetButtonUpThisStep(BindingName);

    /// <summary>Went down this frame.</summary>
    public bool DownThisFrame => Enabled && GameInput.System.GetButtonDown(BindingName);

    /// <summary>Went up this frame.</summary>
    public bool UpThisFrame => Enabled && GameInput.System.GetButtonUp(BindingName);

    /// <summary>The first key bound to the button now (the default one when the binding is gone).</summary>
    public KeyCode Key
    {
        get
        {
            var keys = GameInput.System.Bindings.Find(BindingName)?.Keys;
            return keys is { Count: > 0 } ? keys[0] : DefaultKey;
        }
    }

    /// <summary>Takes input again.</summary>
    public void GainControl() => Enabled = true;

    /// <summary>Stops taking input; without <paramref name="resetValues"/> a held button keeps reporting held.</summary>
    public void ReleaseControl(bool resetValues = true)
    {
        if (!Enabled) return;
        _frozenHeld = !resetValues && GameInput.System.GetButtonThisStep(BindingName);
        Enabled = false;
    }
}
