namespace Arcade.Engine.Input;

/// <summary>Whether a named input is a button (down or up) or an axis (a value from -1 to 1).</summary>
public enum InputBindingKind
{
    Button,
    Axis,
}
