using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Arcade.Engine;

/// <summary>Resolves the editor-set targets of the events (<see cref="BoundEvent"/> and its forms) to compiled calls,
/// once per binding.</summary>
internal static class EventTargets
{
    // Keyed by the event's argument array itself: each event type keeps one, so identity stands for the types.
    private static readonly ConcurrentDictionary<(MethodInfo, EventCallKind, Type[]), Delegate> Calls = new();

    /// <summary>The component to call for <paramref name="b"/>, with the binding's call ready; false (after one error
    /// line) when the target is missing or has no operation fitting <paramref name="args"/>, the event's argument types.</summary>
    public static bool Prepare(EventBinding b, Type[] args, out Component target)
    {
        var obj = b.target;
        if (obj is null || !obj.IsAlive)
        {
            // Checked before the message is made: a binding whose target has gone may be invoked every step.
            if (!b.Reported) ReportOnce(b, $"Event target for '{b.component}.{b.operation}' is missing.");
            target = null!;
            return false;
        }
        var c = b.ResolvedComponent;
        if (c is not null && c.IsAlive && ReferenceEquals(b.ResolvedFor, args) && ReferenceEquals(b.ResolvedObject, obj))
        {
            target = c;
            return true;
        }
        // Not found before (or gone): look again, since the component may have been added since.
        Resolve(b, obj, args);
        target = b.ResolvedComponent!;
        if (target is not null) return true;
        if (!b.Reported) ReportOnce(b, $"'{obj.Name}' has no operation '{b.component}.{b.operation}' to call.");
        return false;
    }

    /// <summary>Reports a fault thrown by a bound operation like any other component fault.</summary>
    public static void Fault(EventBinding b, Component target, Exception ex)
    {
        var world = target.SceneObject.World;
        if (world is not null) world.ReportFault(target, b.operation, ex);
        else Log.Error($"{ex.GetType().Name} in '{b.component}.{b.operation}': {ex.Message}");
    }

    /// <summary>True when an operation with parameters <paramref name="ps"/> can take an event's arguments of types
    /// <paramref name="args"/> as they are.</summary>
    public static bool Takes(ParameterInfo[] ps, Type[] args)
    {
        if (ps.Length != args.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            if (ps[i].ParameterType.IsByRef || !ps[i].ParameterType.IsAssignableFrom(args[i])) return false;
        }
        return true;
    }

    private static void ReportOnce(EventBinding b, string message)
    {
        if (b.Reported) return;
        b.Reported = true;
        Log.Error(message);
    }

    private static void Resolve(EventBinding b, SceneObject obj, Type[] args)
    {
        b.ResolvedObject = obj;
        b.ResolvedFor = args;
        b.ResolvedComponent = null;
        b.ResolvedCall = null;
        Component? comp = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsAlive && (c.GetType().Name == b.component || c.GetType().FullName == b.component)) { comp = c; break; }
        }
        if (comp is null) return;
        // Looked up once per component type and operation: each copy of an enemy resolves its bindings on its first
        // hit, and reading a type's methods allocates.
        var (call, kind) = Operations.GetOrAdd((comp.GetType(), b.operation, b.argument?.GetType(), args), static key => FindCall(key));
        if (call is null) return;
        b.ResolvedCall = call;
        b.ResolvedKind = kind;
        b.ResolvedComponent = comp;
    }

    private static readonly ConcurrentDictionary<(Type Type, string Operation, Type? Argument, Type[] Args), (Delegate? Call, EventCallKind Kind)> Operations = new();

    private static (Delegate? Call, EventCallKind Kind) FindCall((Type Type, string Operation, Type? Argument, Type[] Args) key)
    {
        var (type, operation, argument, args) = key;
        MethodInfo? pass = null, none = null, constant = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != operation || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argument is not null)
            {
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argument)) constant ??= m;
            }
            else if (args.Length > 0 && Takes(ps, args)) pass ??= m;
            else if (ps.Length == 0) none ??= m;
        }
        var (method, kind) = constant is not null ? (constant, EventCallKind.Constant)
            : pass is not null ? (pass, EventCallKind.PassArguments)
            : (none, EventCallKind.NoArguments);
        if (method is null) return (null, kind);
        return (Calls.GetOrAdd((method, kind, args), static k => Compile(k.Item1, k.Item2, k.Item3)), kind);
    }

    // Action<Component>, Action<Component, object?> (a constant) or Action<Component, T1, ...> (the event's arguments).
    private static Delegate Compile(MethodInfo method, EventCallKind kind, Type[] args)
    {
        var self = Expression.Parameter(typeof(Component), "c");
        var ps = method.GetParameters();
        var parameters = new List<ParameterExpression> { self };
        var values = new List<Expression>();
        switch (kind)
        {
            case EventCallKind.Constant:
                var value = Expression.Parameter(typeof(object), "value");
                parameters.Add(value);
                values.Add(Expression.Convert(value, ps[0].ParameterType));
                break;
            case EventCallKind.PassArguments:
                for (int i = 0; i < args.Length; i++)
                {
                    var a = Expression.Parameter(args[i], "a" + i);
                    parameters.Add(a);
                    values.Add(args[i] == ps[i].ParameterType ? a : Expression.Convert(a, ps[i].ParameterType));
                }
                break;
        }
        var call = Expression.Call(Expression.Convert(self, method.DeclaringType!), method, values);
        var types = new Type[parameters.Count];
        for (int i = 0; i < types.Length; i++) types[i] = parameters[i].Type;
        return Expression.Lambda(Expression.GetActionType(types), call, parameters).Compile();
    }
}
