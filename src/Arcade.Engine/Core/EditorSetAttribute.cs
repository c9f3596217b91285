namespace Arcade.Engine;

/// <summary>Marks a non-public field as editor-set: scene files may set it and spawning copies it
/// (public fields are editor-set unless marked <see cref="RuntimeOnlyAttribute"/>).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorSetAttribute : Attribute;
