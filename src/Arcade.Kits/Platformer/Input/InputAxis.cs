using Arcade.Engine.Input;

namespace Arcade.Kits.Platformer.Input;

/// <summary>One of the player's axes, read through a named binding of the input system: <see cref="Value"/> in
/// [-1, 1] without smoothing (keys give -1, 0 or 1 at once; a stick its position) and whether something pushes it
/// (<see cref="ReceivingInput"/>). An axis without control reads 0, or the value it had when control was released
/// without resetting.</summary>
public sealed class InputAxis
{
    private float _frozenValue;

    internal InputAxis(string bindingName, KeyCode defaultNegative, KeyCode defaultPositive)
    {
        BindingName = bindingName;
        DefaultNegativeKey = defaultNegative;
        DefaultPositiveKey = defaultPositive;
    }

    /// <summary>The name of the input system's binding that drives the axis.</summary>
    public string BindingName { get; }

    /// <summary>The key that pushes towards -1 when no settings bind the axis.</summary>
    public KeyCode DefaultNegativeKey { get; }

    /// <summary>The key that pushes towards +1 when no settings bind the axis.</summary>
    public KeyCode DefaultPositiveKey { get; }

    /// <summary>True while the axis takes input.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>The axis now, in [-1, 1].</summary>
    public float Value => Enabled ? Math.Clamp(GameInput.System.GetAxisRaw(BindingName), -1f, 1f) : _frozenValue;

    /// <summary>True while something pushes the axis away from rest.</summary>
    public bool ReceivingInput => Enabled ? GameInput.System.GetAxisRaw(BindingName) != 0f : _frozenValue != 0f;

    /// <summary>The first key that pushes towards -1 now.</summary>
    public KeyCode NegativeKey
    {
        get
        {
            var keys = GameInput.System.Bindings.Find(BindingName)?.NegativeKeys;
            return keys is { Count: > 0 } ? keys[0] : DefaultNegativeKey;
        }
    }

    /// <summary>The first key that pushes towards +1 now.</summary>
    public KeyCode PositiveKey
    {
        get
        {
            var keys = GameInput.System.Bindings.Find(BindingName)?.PositiveKeys;
            return keys is { Count: > 0 } ? keys[0] : DefaultPositiveKey;
        }
    }

    /// <summary>Takes input again.</summary>
    public void GainControl() => Enabled = true;

    /// <summary>Stops taking input; without <paramref name="resetValues"/> the axis keeps its value.</summary>
    public void ReleaseControl(bool resetValues = true)
    {
        if (!Enabled) return;
        _frozenValue = resetValues ? 0f : Math.Clamp(GameInput.System.GetAxisRaw(BindingName), -1f, 1f);
        Enabled = false;
    }
}
