using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Arcade.Engine;

/// <summary>Deep copies of object trees for spawning. Per type, a copier is compiled once; references that point inside
/// the copied tree are remapped to the copy, references outside it stay.</summary>
public static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> Makers = new();
    private static readonly MethodInfo CopyValueMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyValue))!;

    /// <summary>Copies <paramref name="template"/> and everything below it into a new detached tree (not yet in a world).</summary>
    public static SceneObject CopyTree(SceneObject template)
    {
        // One context per thread, emptied after each copy: a game that spawns every frame keeps its maps' capacity.
        var ctx = t_spareContext ?? new CopyContext();
        t_spareContext = null;
        try
        {
            var copy = CopyStructure(template, null, ctx);
            for (int i = 0; i < ctx.Pairs.Count; i++)
            {
                var (src, dst) = ctx.Pairs[i];
                CopierFor(src.GetType())(src, dst, ctx);
            }
            return copy;
        }
        finally
        {
            ctx.Map.Clear();
            ctx.Pairs.Clear();
            t_spareContext = ctx;
        }
    }

    [ThreadStatic] private static CopyContext? t_spareContext;

    private static SceneObject CopyStructure(SceneObject src, SceneObject? parent, CopyContext ctx)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        ctx.Map[src] = dst;
        ctx.Map[src.Transform] = dst.Transform;
        if (parent is not null) dst.Transform.SetParent(parent.Transform, keepWorld: false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        var comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var copy = (Component)MakerFor(c.GetType())();
            copy.SetEnabledSilently(c.Enabled);
            dst.AddComponent(copy);
            ctx.Map[c] = copy;
            ctx.Pairs.Add((c, copy));
        }
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++) CopyStructure(children[i].SceneObject, dst, ctx);
        return dst;
    }

    internal static Func<object> MakerFor(Type type) => Makers.GetOrAdd(type, static t =>
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"'{t.Name}' needs a parameterless constructor to be copied.");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    });

    internal static Action<object, object, CopyContext> CopierFor(Type type) => Copiers.GetOrAdd(type, static t =>
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, t)),
            Expression.Assign(d, Expression.Convert(dst, t)),
        };
        foreach (var f in EditorFields.Of(t))
        {
            Expression value = Expression.Field(s, f);
            if (!IsPlainValue(f.FieldType)) value = Expression.Call(ctx, CopyValueMethod.MakeGenericMethod(f.FieldType), value);
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, src, dst, ctx).Compile();
    });

    internal static bool IsPlainValue(Type t)
    {
        if (t == typeof(string) || t.IsEnum || t.IsPrimitive || t == typeof(decimal)) return true;
        if (!t.IsValueType) return false;
        // A struct is plain when none of its fields holds a reference that may need remapping.
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType == t) continue;
            if (!IsPlainValue(f.FieldType)) return false;
        }
        return true;
    }
}
