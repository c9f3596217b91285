using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Arcade.Engine;

/// <summary>Finds a component's public operation by name once and keeps a compiled call for it.</summary>
public static class OperationBinder
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArg = new();

    /// <summary>A call of the public parameterless operation <paramref name="name"/> of <paramref name="type"/>, or null when it has none.</summary>
    public static Action<Component>? Bind(Type type, string name) => NoArg.GetOrAdd((type, name), static key =>
    {
        var method = key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is null) return null;
        var p = Expression.Parameter(typeof(Component), "c");
        var call = Expression.Call(Expression.Convert(p, key.Item1), method);
        return Expression.Lambda<Action<Component>>(call, p).Compile();
    });

    /// <summary>The public instance operation <paramref name="name"/> of <paramref name="type"/> that takes no
    /// argument or one argument, or null.</summary>
    public static MethodInfo? Find(Type type, string name, Type? argumentType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argumentType is null && ps.Length == 0) return m;
            if (argumentType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType)) return m;
        }
        return null;
    }
}
