namespace Arcade.Engine.Content;

/// <summary>The objects created for one build of a file, so references can find them.</summary>
internal sealed class BuildContext(ContentLibrary library)
{
    public ContentLibrary Library { get; } = library;
    public readonly Dictionary<ObjectPlan, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
}
