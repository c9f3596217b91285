namespace Arcade.Engine;

// How a resolved event target is called.
internal enum EventCallKind : byte
{
    // The operation takes nothing.
    NoArguments,

    // The operation takes the event's own arguments.
    PassArguments,

    // The operation takes the binding's constant argument.
    Constant,
}
