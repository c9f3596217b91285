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

    /// <summary>The constant argument, or null for an operation without one (or one taking the event's arguments).</summary>
    public object? argument;

    // The call found for this binding, kept so raising the event neither searches nor allocates. Not editor-set, so a
    // spawned copy resolves against its own target.
    internal SceneObject? ResolvedObject;
    internal Component? ResolvedComponent;
    internal Delegate? ResolvedCall;
    internal EventCallKind ResolvedKind;
    internal Type[]? ResolvedFor;
    internal bool Reported;
}
