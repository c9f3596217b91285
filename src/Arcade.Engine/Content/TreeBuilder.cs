namespace Arcade.Engine.Content;

/// <summary>Creates detached object trees from validated <see cref="ObjectSpec"/>s: first every object and component
/// (components added to an object without a world get no calls), then every field, so references can point anywhere
/// in the file.</summary>
internal static class TreeBuilder
{
    /// <summary>Creates the object of <paramref name="objSpec"/> and everything below it. <paramref name="registerAs"/>,
    /// when given, gets the root as soon as it exists, so templates that refer to each other find it.</summary>
    public static SceneObject BuildObject(ObjectSpec objSpec, Transform? parent, BuildContext ctx, TemplateEntry? registerAs)
    {
        SceneObject obj;
        if (objSpec.Template is { } template)
        {
            obj = ObjectCopier.CopyTree(ctx.Library.Built(template));
            obj.Name = objSpec.Name;
            if (objSpec.Tag is not null) obj.Tag = objSpec.Tag;
            if (objSpec.Layer is { } layer) obj.Layer = layer;
            if (objSpec.Active is { } active) obj.SetActiveSilently(active);
        }
        else
        {
            obj = new SceneObject(objSpec.Name) { Tag = objSpec.Tag ?? "Untagged", Layer = objSpec.Layer ?? 0 };
            obj.SetActiveSilently(objSpec.Active ?? true);
            var comps = objSpec.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = (Component)comps[i].Plan.Make();
                c.SetEnabledSilently(comps[i].Enabled);
                obj.AddComponent(c);
            }
        }
        if (registerAs is not null) registerAs.Built = obj;
        if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
        var t = obj.Transform;
        if (objSpec.Position is { } p) t.LocalPosition = p;
        if (objSpec.Rotation is { } r) t.LocalRotation = r;
        if (objSpec.Scale is { } s) t.LocalScale = s;
        ctx.Objects[objSpec] = obj;
        var children = objSpec.Children;
        for (int i = 0; i < children.Count; i++) BuildObject(children[i], t, ctx, null);
        return obj;
    }

    /// <summary>Sets the fields of the objects built from <paramref name="objSpec"/> and below.</summary>
    public static void ApplyFields(ObjectSpec objSpec, BuildContext ctx)
    {
        var obj = ctx.Objects[objSpec];
        if (objSpec.Template is null)
        {
            var comps = objSpec.Components;
            for (int i = 0; i < comps.Count; i++) Apply(obj.Components[i], comps[i].Values, ctx);
        }
        else
        {
            var overrides = objSpec.Overrides;
            for (int i = 0; i < overrides.Count; i++)
            {
                var o = overrides[i];
                var target = o.SubPath is null ? obj : obj.Transform.Find(o.SubPath)!.SceneObject;
                Apply(target.Components[o.ComponentIndex], o.Values, ctx);
            }
        }
        var children = objSpec.Children;
        for (int i = 0; i < children.Count; i++) ApplyFields(children[i], ctx);
    }

    private static void Apply(Component component, List<FieldValue> values, BuildContext ctx)
    {
        for (int i = 0; i < values.Count; i++) values[i].Field.Set(component, values[i].Value.Make(ctx));
    }
}
