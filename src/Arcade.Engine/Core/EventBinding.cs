namespace Arcade.Engine;

/// <summary>One editor-set target of an event: an operation of a component on an object, with an optional constant argument.
/// Scene files fill these in ("targets of user-interface controls"); the operation is looked up once.</summary>
public sealed class EventBinding
{
    /// <summary>The object whose component is called.</summary>
    public SceneObject? target;

    /// <summary>The component's type name (its short class name).</summary>
    public string component = "";

    /// <summary>The public operation to call.</summary>
    public string operation = "";

    /// <summary>The constant argument, or null for an operation without one.</summary>
    public object? argument;
}
