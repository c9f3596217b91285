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
    /// <summary>
    /// The open generic method, closed over a field's type in CopierFor. The lookup by name alone
    /// needs CopyValue to stay public and without overloads.
    /// </summary>
    private static readonly MethodInfo CopyValueMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyValue))!;

    /// <summary>Copies <paramref name="template"/> and everything below it into a new detached tree (not yet in a world).</summary>
    public static SceneObject CopyTree(SceneObject template) => CopyTree(template, reusable: false);

    /// <summary>As <see cref="CopyTree(SceneObject)"/>; a reusable copy also keeps the arrays and records it made for
    /// field values, for its refills to write into.</summary>
    internal static SceneObject CopyTree(SceneObject template, bool reusable)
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
            if (reusable) KeepMade(copy, ctx);
            return copy;
        }
        finally
        {
            Done(ctx);
        }
    }

    [ThreadStatic] private static CopyContext? t_spareContext;

    /// <summary>True when <paramref name="copy"/>, a destroyed copy of <paramref name="template"/>, still has the
    /// template's shape (its components and children first, in order) and every component can be put back to a new
    /// one's state. Components and children its code added after the template's own are kept, as new ones.</summary>
    internal static bool CanRefill(SceneObject template, SceneObject copy)
    {
        var tc = template.Components;
        var cc = copy.Components;
        if (tc.Count > cc.Count) return false;
        for (int i = 0; i < cc.Count; i++)
        {
            if (i < tc.Count && (tc[i]._destroyed || tc[i].GetType() != cc[i].GetType())) return false;
            if (ResetterFor(cc[i].GetType()) is null) return false;
        }
        var tk = template.Transform.Children;
        var ck = copy.Transform.Children;
        if (tk.Count > ck.Count) return false;
        for (int i = 0; i < ck.Count; i++)
        {
            if (!(i < tk.Count ? CanRefill(tk[i].SceneObject, ck[i].SceneObject) : CanRefill(Empty, ck[i].SceneObject))) return false;
        }
        return true;
    }

    // Stands for "no template": what an object made in code starts from.
    private static readonly SceneObject Empty = new("");

    /// <summary>Puts a destroyed copy that <see cref="CanRefill"/> accepted back to what <see cref="CopyTree(SceneObject)"/> would
    /// make of <paramref name="template"/> now: the same values, detached, never started.</summary>
    internal static SceneObject Refill(SceneObject template, SceneObject spare)
    {
        var ctx = t_spareContext ?? new CopyContext();
        t_spareContext = null;
        try
        {
            RefillStructure(template, spare, ctx);
            ctx.Reusable = spare._made;
            for (int i = 0; i < ctx.Pairs.Count; i++)
            {
                var (src, dst) = ctx.Pairs[i];
                RefillerFor(src.GetType())(src, dst, ctx);
            }
            KeepMade(spare, ctx);
            return spare;
        }
        finally
        {
            Done(ctx);
        }
    }

    private static void KeepMade(SceneObject copy, CopyContext ctx)
    {
        if (ctx.Made.Count == 0 && copy._made is null) return;
        var made = copy._made ??= new List<object>(ctx.Made.Count);
        made.Clear();
        made.AddRange(ctx.Made);
    }

    private static void Done(CopyContext ctx)
    {
        ctx.Map.Clear();
        ctx.Pairs.Clear();
        ctx.Made.Clear();
        ctx.Reusable = null;
        t_spareContext = ctx;
    }

    private static void RefillStructure(SceneObject src, SceneObject dst, CopyContext ctx)
    {
        bool made = ReferenceEquals(src, Empty); // added by code: back to a new object of the same name
        dst._destroyed = false;
        dst._dying = false;
        dst._life++;
        dst.IsDestroyRequested = false;
        dst._activeInHierarchy = false;
        dst._world = null;
        dst._scene = null;
        dst._sequence = 0;
        dst._template = null;
        if (!made)
        {
            dst.Name = src.Name;
            ctx.Map[src] = dst;
            ctx.Map[src.Transform] = dst.Transform;
        }
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        var comps = src.Components;
        var mine = dst.Components;
        for (int i = 0; i < mine.Count; i++)
        {
            var d = mine[i];
            var (reset, pristine) = ResetterFor(d.GetType())!.Value;
            var c = i < comps.Count ? comps[i] : pristine;
            d._destroyed = false;
            d._life++;
            d.IsDestroyRequested = false;
            d._created = d._started = d._live = d._inStartQueue = false;
            d._sequence = 0;
            d._routines?.Clear();
            reset(d);
            d.SetEnabledSilently(c.Enabled);
            if (i < comps.Count) ctx.Map[c] = d;
            ctx.Pairs.Add((c, d));
        }
        var children = src.Transform.Children;
        var myChildren = dst.Transform.Children;
        for (int i = 0; i < myChildren.Count; i++) RefillStructure(i < children.Count ? children[i].SceneObject : Empty, myChildren[i].SceneObject, ctx);
    }

    private static readonly ConcurrentDictionary<Type, (Action<object> Reset, Component Pristine)?> Resetters = new();

    // Objects no one can change, safe to share or keep: strings, empty arrays, and objects whose fields are all readonly.
    private static bool IsFrozen(object value)
    {
        if (value is string || value is Array { Length: 0 }) return true;
        if (value is Array) return false;
        for (var c = value.GetType(); c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly) return false;
            }
        }
        return true;
    }

    /// <summary>Sets a component's run-time fields (those no scene file sets) to a new instance's values, with that new
    /// instance; null when a new instance holds something of its own there (a list, a changeable readonly field) that
    /// cannot be shared or set.</summary>
    private static (Action<object> Reset, Component Pristine)? ResetterFor(Type type) => Resetters.GetOrAdd(type, static t =>
    {
        Component pristine;
        try { pristine = (Component)MakerFor(t)(); }
        catch (InvalidOperationException) { return null; }
        var editor = new HashSet<FieldInfo>(EditorFields.Of(t));
        var obj = Expression.Parameter(typeof(object), "obj");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(obj, t)) };
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || editor.Contains(f) || f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
                var value = f.GetValue(pristine);
                if (f.IsInitOnly)
                {
                    // A readonly field keeps what the constructor gave it: fine while that cannot change.
                    if (value is null || f.FieldType.IsValueType || IsFrozen(value)) continue;
                    return null;
                }
                if (!f.FieldType.IsValueType && value is not null && !IsFrozen(value)) return null;
                body.Add(Expression.Assign(Expression.Field(d, f), Expression.Constant(value, f.FieldType)));
            }
        }
        body.Add(Expression.Empty());
        return (Expression.Lambda<Action<object>>(Expression.Block(new[] { d }, body), obj).Compile(), pristine);
    });

    private static SceneObject CopyStructure(SceneObject src, SceneObject? parent, CopyContext ctx)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        ctx.Map[src] = dst;
        ctx.Map[src.Transform] = dst.Transform;
        if (parent is not null) dst.Transform.SetParent(parent.Transform, keepWorld: false);
        // Set after attaching to the parent, so the copy ends up with the template's local values
        // whatever SetParent did to them.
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
        // Non-public constructors count too. When there is none, the exception leaves nothing in
        // the cache, so each later attempt throws again.
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"'{t.Name}' needs a parameterless constructor to be copied.");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    });

    internal static Action<object, object, CopyContext> CopierFor(Type type) => Copiers.GetOrAdd(type, static t => Compile(t, refill: false));

    /// <summary>As <see cref="CopierFor"/>, for a refill: arrays and records already in the copy are written again.</summary>
    internal static Action<object, object, CopyContext> RefillerFor(Type type) => Refillers.GetOrAdd(type, static t => Compile(t, refill: true));

    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> Refillers = new();
    private static readonly MethodInfo RefillValueMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.RefillValue), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly ConcurrentDictionary<Type, bool> AllFieldsCopied = new();

    /// <summary>True when the copier sets every instance field of <paramref name="type"/>, so a record written again
    /// is the same as a new one.</summary>
    internal static bool CopiesAllFields(Type type) => AllFieldsCopied.GetOrAdd(type, static t =>
    {
        int fields = 0;
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            fields += c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length;
        }
        return fields == EditorFields.Of(t).Length;
    });

    private static Action<object, object, CopyContext> Compile(Type t, bool refill)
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
            if (!IsPlainValue(f.FieldType))
            {
                value = refill
                    ? Expression.Call(ctx, RefillValueMethod.MakeGenericMethod(f.FieldType), value, Expression.Field(d, f))
                    : Expression.Call(ctx, CopyValueMethod.MakeGenericMethod(f.FieldType), value);
            }
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, src, dst, ctx).Compile();
    }

    internal static bool IsPlainValue(Type t)
    {
        if (t == typeof(string) || t.IsEnum || t.IsPrimitive || t == typeof(decimal)) return true;
        if (!t.IsValueType) return false;
        // Kept per type: a refill asks again for each array of structs it writes, and reading the fields allocates.
        return PlainStructs.GetOrAdd(t, static t =>
        {
            // A struct is plain when none of its fields holds a reference that may need remapping.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.FieldType == t) continue;
                if (!IsPlainValue(f.FieldType)) return false;
            }
            return true;
        });
    }

    private static readonly ConcurrentDictionary<Type, bool> PlainStructs = new();
}
