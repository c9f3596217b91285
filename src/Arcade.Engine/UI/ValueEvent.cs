namespace Arcade.Engine.UI;

/// <summary>The event a control raises with its new value (a toggle's state, a slider's value, a text input's text):
/// a <see cref="BoundEvent{T}"/> under the name the controls use.</summary>
public sealed class ValueEvent<T> : BoundEvent<T>;
