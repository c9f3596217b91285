namespace Arcade.Engine.Content;

/// <summary>Creates detached object trees from validated <see cref="ObjectPlan"/>s: first every object and component
/// (components added to an object without a world get no calls), then every field, so references can point anywhere
/// in the file.</summary>
internal static class TreeBuilder
{
    /// <summary>Creates the object of <paramref name="objPlan"/> and everything below it. <paramref name="registerAs"/>,
    /// when given, gets the root as soon as it exists, so templates that refer to each other find it.</summary>
    public static SceneObject BuildObject(ObjectPlan objPlan, Transform? parent, BuildContext ctx, TemplateEntry? registerAs)
    {
        SceneObject obj;
        if (objPlan.Template is { } template)
        {
            obj = ObjectCopier.CopyTree(ctx.Library.Built(template));
            obj.Name = objPlan.Name;
            if (objPlan.Tag is not null) obj.Tag = objPlan.Tag;
            if (objPlan.Layer is { } layer) obj.Layer = layer;
            if (objPlan.Active is { } active) obj.SetActiveSilently(active);
        }
        else
        {
            obj = new SceneObject(objPlan.Name) { Tag = objPlan.Tag ?? "Untagged", Layer = objPlan.Layer ?? 0 };
            obj.SetActiveSilently(objPlan.Active ?? true);
            var comps = objPlan.Components;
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
        if (objPlan.Position is { } p) t.LocalPosition = p;
        if (objPlan.Rotation is { } r) t.LocalRotation = r;
        if (objPlan.Scale is { } s) t.LocalScale = s;
        ctx.Objects[objPlan] = obj;
        var children = objPlan.Children;
        for (int i = 0; i < children.Count; i++) BuildObject(children[i], t, ctx, null);
        if (objPlan.LevelRoots is { } level) BuildLevel(level, obj, ctx.Library);
        return obj;
    }

    /// <summary>Builds the layers of a level file below <paramref name="parent"/>, in a build of their own (two
    /// objects may hold the same level).</summary>
    public static void BuildLevel(LevelEntry level, SceneObject parent, ContentLibrary library)
    {
        var ctx = new BuildContext(library);
        var roots = level.Roots;
        for (int i = 0; i < roots.Count; i++) BuildObject(roots[i], parent.Transform, ctx, null);
        for (int i = 0; i < roots.Count; i++) ApplyFields(roots[i], ctx);
        parent.GetComponent<Levels.Level>()?.AfterBuild(level.GroundObjects(ctx));
    }

    /// <summary>Sets the fields of the objects built from <paramref name="objPlan"/> and below.</summary>
    public static void ApplyFields(ObjectPlan objPlan, BuildContext ctx)
    {
        var obj = ctx.Objects[objPlan];
        if (objPlan.Template is null)
        {
            var comps = objPlan.Components;
            for (int i = 0; i < comps.Count; i++) Apply(obj.Components[i], comps[i].Values, ctx);
        }
        else
        {
            var overrides = objPlan.Overrides;
            for (int i = 0; i < overrides.Count; i++)
            {
                var o = overrides[i];
                var target = o.SubPath is null ? obj : obj.Transform.Find(o.SubPath)!.SceneObject;
                Apply(target.Components[o.ComponentIndex], o.Values, ctx);
            }
        }
        if (objPlan.LevelRoots is not null) obj.GetComponent<Levels.Level>()?.ApplyGroundLayer();
        var children = objPlan.Children;
        for (int i = 0; i < children.Count; i++) ApplyFields(children[i], ctx);
    }

    private static void Apply(Component component, List<FieldValue> values, BuildContext ctx)
    {
        for (int i = 0; i < values.Count; i++) values[i].Field.Set(component, values[i].Value.Make(ctx));
    }
}
