namespace Arcade.Engine.Content;

/// <summary>Creates detached object trees from validated <see cref="ObjectSpec"/>s: first every object and component
/// (components added to an object without a world get no calls), then every field, so references can point anywhere
/// in the file.</summary>
internal static class TreeBuilder
{
    /// <summary>Creates the object of <paramref name="spec"/> and everything below it. <paramref name="registerAs"/>,
    /// when given, gets the root as soon as it exists, so templates that refer to each other find it.</summary>
    public static SceneObject BuildObject(ObjectSpec spec, Transform? parent, BuildContext ctx, TemplateEntry? registerAs)
    {
        SceneObject obj;
        if (spec.Template is { } template)
        {
            obj = ObjectCopier.CopyTree(ctx.Library.Built(template));
            obj.Name = spec.Name;
            if (spec.Tag is not null) obj.Tag = spec.Tag;
            if (spec.Layer is { } layer) obj.Layer = layer;
            if (spec.Active is { } active) obj.SetActiveSilently(active);
        }
        else
        {
            obj = new SceneObject(spec.Name) { Tag = spec.Tag ?? "Untagged", Layer = spec.Layer ?? 0 };
            obj.SetActiveSilently(spec.Active ?? true);
            var comps = spec.Components;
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
        if (spec.Position is { } p) t.LocalPosition = p;
        if (spec.Rotation is { } r) t.LocalRotation = r;
        if (spec.Scale is { } s) t.LocalScale = s;
        ctx.Objects[spec] = obj;
        var children = spec.Children;
        for (int i = 0; i < children.Count; i++) BuildObject(children[i], t, ctx, null);
        return obj;
    }

    /// <summary>Sets the fields of the objects built from <paramref name="spec"/> and below.</summary>
    public static void ApplyFields(ObjectSpec spec, BuildContext ctx)
    {
        var obj = ctx.Objects[spec];
        if (spec.Template is null)
        {
            var comps = spec.Components;
            for (int i = 0; i < comps.Count; i++) Apply(obj.Components[i], comps[i].Values, ctx);
        }
        else
        {
            var overrides = spec.Overrides;
            for (int i = 0; i < overrides.Count; i++)
            {
                var o = overrides[i];
                var target = o.SubPath is null ? obj : obj.Transform.Find(o.SubPath)!.SceneObject;
                Apply(target.Components[o.ComponentIndex], o.Values, ctx);
            }
        }
        var children = spec.Children;
        for (int i = 0; i < children.Count; i++) ApplyFields(children[i], ctx);
    }

    private static void Apply(Component component, List<FieldValue> values, BuildContext ctx)
    {
        for (int i = 0; i < values.Count; i++) values[i].Field.Set(component, values[i].Value.Make(ctx));
    }
}
