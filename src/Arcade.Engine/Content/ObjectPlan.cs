using System.Numerics;

namespace Arcade.Engine.Content;

/// <summary>An object of a file after validation: what to create and what to set. Kept with the file's compiled form,
/// so loading a scene again or spawning a template does no parsing.</summary>
internal sealed class ObjectPlan(string name, string path, int line)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    public int Line { get; } = line;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();

    /// <summary>Set when the object holds a level: its layers are built as children of the object.</summary>
    public LevelEntry? LevelRoots;

    /// <summary>Set when the object is an instance of a template.</summary>
    public TemplateEntry? Template;
    public readonly List<OverridePlan> Overrides = new();

    /// <summary>Levels of objects from this one down to its deepest descendant, templates' objects included (1 for an
    /// object without children).</summary>
    public int Height = 1;

    /// <summary>The children an instance or a plain object really has.</summary>
    public List<ObjectPlan> EffectiveChildren => Template?.Root?.EffectiveChildren ?? Children;

    /// <summary>The components an instance or a plain object really has, in order.</summary>
    public List<ComponentPlan> EffectiveComponents => Template?.Root?.EffectiveComponents ?? Components;

    /// <summary>True when the object stands for a template that failed, so nothing more is known about it (the
    /// template's own errors say why).</summary>
    public bool IsUnknown => Template is not null && (Template.Root is null || Template.Errors.Count > 0);
}

/// <summary>A component of an object: its type and the fields the file gives.</summary>
internal sealed class ComponentPlan(Type type, TypePlan plan, ContentNode node)
{
    public Type Type { get; } = type;
    public TypePlan Plan { get; } = plan;
    public ContentNode Node { get; } = node;
    public bool Enabled = true;
    public readonly List<FieldValue> Values = new();
}

/// <summary>Field values a scene gives one component of a template instance.</summary>
internal sealed class OverridePlan(string? subPath, string typeName, ContentNode node, int line)
{
    public string? SubPath { get; } = subPath;
    public string TypeName { get; } = typeName;
    public ContentNode Node { get; } = node;
    public int Line { get; } = line;
    public int ComponentIndex = -1;
    public TypePlan? Plan;
    public readonly List<FieldValue> Values = new();
}

/// <summary>A field and the value to give it.</summary>
internal readonly record struct FieldValue(FieldPlan Field, ValuePlan Value);
