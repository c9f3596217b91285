namespace Arcade.Engine.UI;

/// <summary>The look a control shows.</summary>
public enum ControlState
{
    Normal,
    /// <summary>The pointer is over it, or it has the keyboard focus.</summary>
    Hover,
    /// <summary>The pointer is held down on it.</summary>
    Pressed,
    /// <summary>It is not interactable.</summary>
    Disabled,
}
