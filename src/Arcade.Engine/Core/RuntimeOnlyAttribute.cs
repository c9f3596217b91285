namespace Arcade.Engine;

/// <summary>Marks a public field as run-time state: scene files cannot set it and a spawned copy starts with the constructor's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute;
