using System.Reflection;

namespace Arcade.Engine.Content;

/// <summary>One editor-set field and its compiled setter (the owner, then the value, boxed for value types).</summary>
internal sealed class FieldPlan(FieldInfo field, Action<object, object?> set)
{
    public FieldInfo Field { get; } = field;

    public Type FieldType => Field.FieldType;

    public string Name => Field.Name;

    public Action<object, object?> Set { get; } = set;
}
