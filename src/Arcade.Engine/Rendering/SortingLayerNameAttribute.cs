namespace Arcade.Engine.Rendering;

/// <summary>Marks a text field that names a sorting layer, so content checks catch a misspelt layer.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SortingLayerNameAttribute : Attribute;
