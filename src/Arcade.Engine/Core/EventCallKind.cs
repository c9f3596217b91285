namespace Arcade.Engine;

/// <summary>How a resolved event target is called.</summary>
internal enum EventCallKind : byte
{
    /// <summary>The operation takes nothing.</summary>
    NoArguments,

    /// <summary>The operation takes the event's own arguments.</summary>
    PassArguments,

    /// <summary>The operation takes the binding's constant argument.</summary>
    Constant,
}
