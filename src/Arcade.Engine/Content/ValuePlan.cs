namespace Arcade.Engine.Content;

/// <summary>A validated field value, made into the real value when objects are built. Mutable values (arrays, lists,
/// records, events) are made fresh each time, so two loads of a scene share nothing.</summary>
internal abstract class ValuePlan
{
    public abstract object? Make(BuildContext ctx);
}

/// <summary>A value that is the same every time: numbers, texts, enums, vectors, colours, shared assets, null.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);
    public object? Value { get; } = value;
    public override object? Make(BuildContext ctx) => Value;
}

/// <summary>An array of values.</summary>
internal sealed class ArrayValue(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(ctx), i);
        return array;
    }
}

/// <summary>A list of values.</summary>
internal sealed class ListValue(TypePlan listPlan, ValuePlan[] items) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var list = (System.Collections.IList)listPlan.Make();
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Make(ctx));
        return list;
    }
}

/// <summary>A plain record made by its constructor, with the fields the file gives.</summary>
internal sealed class RecordValue(TypePlan plan, FieldValue[] values) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var record = plan.Make();
        for (int i = 0; i < values.Length; i++) values[i].Field.Set(record, values[i].Value.Make(ctx));
        return record;
    }
}

/// <summary>What a reference hands over: the object, its transform, or one of its components.</summary>
internal enum RefKind { Object, Transform, Component }

/// <summary>A reference to an object of the same file (<paramref name="owner"/>, or the descendant at
/// <paramref name="subPath"/> inside a template instance).</summary>
internal sealed class ObjectRefValue(ObjectPlan owner, string? subPath, RefKind kind, int componentIndex) : ValuePlan
{
    public SceneObject Target(BuildContext ctx)
    {
        var obj = ctx.Objects[owner];
        return subPath is null ? obj : obj.Transform.Find(subPath)!.SceneObject;
    }

    public override object? Make(BuildContext ctx) => Pick(Target(ctx), kind, componentIndex);

    public static object Pick(SceneObject obj, RefKind kind, int componentIndex) => kind switch
    {
        RefKind.Object => obj,
        RefKind.Transform => obj.Transform,
        _ => obj.Components[componentIndex],
    };
}

/// <summary>A reference to a template (its stored root object, transform or a root component).</summary>
internal sealed class TemplateRefValue(TemplateEntry template, RefKind kind, int componentIndex) : ValuePlan
{
    public override object? Make(BuildContext ctx) => ObjectRefValue.Pick(ctx.Library.Built(template), kind, componentIndex);
}

/// <summary>A named asset, asked from its resolver when built.</summary>
internal sealed class AssetValue(IAssetResolver resolver, string kind, string name, Type fieldType) : ValuePlan
{
    public override object? Make(BuildContext ctx) => resolver.Resolve(kind, name, fieldType);
}

/// <summary>An event with its bound targets.</summary>
internal sealed class EventValue(BindingPlan[] bindings, Type eventType) : ValuePlan
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo> BindingsField = new();

    public override object? Make(BuildContext ctx)
    {
        // Both kinds of event (plain and value-passing) keep their targets in a public "bindings" list.
        var e = Activator.CreateInstance(eventType)!;
        var list = (List<EventBinding>)BindingsField.GetOrAdd(eventType, static t => t.GetField("bindings")!).GetValue(e)!;
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            list.Add(new EventBinding
            {
                target = b.Target.Target(ctx),
                component = b.Component,
                operation = b.Operation,
                argument = b.Argument?.Make(ctx),
            });
        }
        return e;
    }
}

/// <summary>One validated event target.</summary>
internal sealed record BindingPlan(ObjectRefValue Target, string Component, string Operation, ValuePlan? Argument);
