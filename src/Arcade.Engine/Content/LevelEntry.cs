namespace Arcade.Engine.Content;

/// <summary>One level file in its compiled form: its layers as object plans, its own errors and the templates its
/// objects place.</summary>
internal sealed class LevelEntry(string file)
{
    public string File { get; } = file;
    public readonly List<ContentError> Errors = new();
    public readonly List<ObjectPlan> Roots = new();
    public HashSet<TemplateEntry> Uses = new();

    /// <summary>The placed template instances a reload may keep when the map leaves them as they were: their path
    /// and what the map said of them.</summary>
    public readonly Dictionary<string, string> Placed = new(StringComparer.Ordinal);

    /// <summary>The objects holding tile colliders; they go on the level's ground layer.</summary>
    public readonly List<ObjectPlan> ColliderPlans = new();

    /// <summary>The objects of one build that hold tile colliders.</summary>
    public List<SceneObject> GroundObjects(BuildContext ctx)
    {
        var list = new List<SceneObject>(ColliderPlans.Count);
        foreach (var p in ColliderPlans) if (ctx.Objects.TryGetValue(p, out var o)) list.Add(o);
        return list;
    }
}
