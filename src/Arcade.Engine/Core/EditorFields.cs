using System.Collections.Concurrent;
using System.Reflection;

namespace Arcade.Engine;

/// <summary>The editor-set fields of a type: public instance fields that are not run-time only, plus non-public
/// fields marked <see cref="EditorSetAttribute"/>, from the type and its bases below <see cref="Component"/>.
/// Scene files set these fields; spawning copies them.</summary>
public static class EditorFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>The editor-set fields of <paramref name="type"/>, base classes first, in declaration order.</summary>
    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(object) && c != typeof(EngineObject); c = c.BaseType) chain.Add(c);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .OrderBy(f => f.MetadataToken))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                bool editorSet = f.IsPublic ? f.GetCustomAttribute<RuntimeOnlyAttribute>() is null : f.GetCustomAttribute<EditorSetAttribute>() is not null;
                if (editorSet) result.Add(f);
            }
        }
        return result.ToArray();
    });
}
