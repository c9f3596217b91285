namespace Arcade.Engine;

/// <summary>Makes a component type run its calls before (negative) or after (positive) the others; the default is 0.
/// Within one order, components run in the order they were created.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CallOrderAttribute(int order) : Attribute
{
    /// <summary>The order; lower runs first.</summary>
    public int Order { get; } = order;
}
