using System.Numerics;

namespace Arcade.Engine.Input;

/// <summary>One raw device event, as a backend or a script reports it. What <see cref="Code"/>, <see cref="Position"/>
/// and <see cref="Value"/> mean depends on <see cref="Kind"/>.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Position, float Value)
{
    /// <summary>A key event.</summary>
    public static InputEvent Key(KeyCode key, bool down) => new(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, (int)key, default, 0f);
}
