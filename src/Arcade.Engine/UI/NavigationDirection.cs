namespace Arcade.Engine.UI;

/// <summary>A direction in which keyboard or gamepad moves the focus or changes a control.</summary>
public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,
}
