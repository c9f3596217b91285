using Arcade.Engine.Input;

namespace Arcade.Game.Frontend;

/// <summary>One action a player can rebind: a button binding, or one side of an axis binding. Its first key and first
/// gamepad button are the ones the controls screen shows and changes; the others (the arrow keys beside the letters,
/// P beside Escape) stay as they are.</summary>
public sealed record RebindAction(string Caption, string BindingName, int Side = 0)
{
    /// <summary>The list of keys this action reads in <paramref name="binding"/>.</summary>
    public List<KeyCode> Keys(InputBinding binding) => Side switch
    {
        < 0 => binding.NegativeKeys,
        > 0 => binding.PositiveKeys,
        _ => binding.Keys,
    };

    /// <summary>The list of gamepad buttons this action reads in <paramref name="binding"/>.</summary>
    public List<GamepadButton> Buttons(InputBinding binding) => Side switch
    {
        < 0 => binding.NegativeGamepadButtons,
        > 0 => binding.PositiveGamepadButtons,
        _ => binding.GamepadButtons,
    };

    /// <summary>The action's key in <paramref name="bindings"/>, or <see cref="KeyCode.None"/>.</summary>
    public KeyCode Key(InputBindings bindings) => bindings.Find(BindingName) is { } b && Keys(b) is { Count: > 0 } k ? k[0] : KeyCode.None;

    /// <summary>The action's gamepad button in <paramref name="bindings"/>, or null.</summary>
    public GamepadButton? Button(InputBindings bindings) => bindings.Find(BindingName) is { } b && Buttons(b) is { Count: > 0 } p ? p[0] : null;

    /// <summary>Makes <paramref name="key"/> the action's first key (moved up when it already was one of its keys).</summary>
    public void SetKey(InputBindings bindings, KeyCode key) => SetFirst(bindings.Find(BindingName) is { } b ? Keys(b) : null, key);

    /// <summary>Makes <paramref name="button"/> the action's first gamepad button.</summary>
    public void SetButton(InputBindings bindings, GamepadButton button) => SetFirst(bindings.Find(BindingName) is { } b ? Buttons(b) : null, button);

    private static void SetFirst<T>(List<T>? list, T value) where T : struct, Enum
    {
        if (list is null) return;
        int at = list.IndexOf(value);
        if (at == 0) return;
        if (at > 0) list.RemoveAt(at);
        if (list.Count == 0) list.Add(value);
        else if (at > 0) list.Insert(0, value);
        else list[0] = value;
    }
}
