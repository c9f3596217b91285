using System.Reflection;

namespace Arcade.Engine;

/// <summary>Types found by the names data files use: the short class name, or the full name (nested types with '.')
/// when two assemblies share a short name. Shared by the component and state behaviour registries.</summary>
internal sealed class TypeIndex(string kind)
{
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>The short names known, for "did you mean" hints.</summary>
    public IEnumerable<string> ShortNames => _byShortName.Keys;

    /// <summary>Adds a type under its short and full names (once).</summary>
    public void Add(Type t)
    {
        if (!_byFullName.TryAdd(FullName(t), t)) return;
        if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    /// <summary>The type named <paramref name="name"/>, or null with <paramref name="error"/> saying it is unknown or
    /// ambiguous (with the full names to choose from).</summary>
    public Type? Lookup(string name, out string? error)
    {
        error = null;
        if (_byFullName.TryGetValue(name.Replace('+', '.'), out var full)) return full;
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            var names = new List<string>();
            foreach (var t in list) names.Add(FullName(t));
            names.Sort(StringComparer.Ordinal);
            error = $"{kind} '{name}' is ambiguous: write the full name ({string.Join(", ", names)})";
            return null;
        }
        error = $"unknown {kind} '{name}'";
        return null;
    }

    /// <summary>The loadable types of an assembly (those that fail to load are left out).</summary>
    public static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return Array.FindAll(ex.Types, t => t is not null)!; }
    }

    /// <summary>The full name with nested types joined by '.'.</summary>
    public static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    /// <summary>True for the runtime's and the test tools' own assemblies, which hold no game types.</summary>
    public static bool IsFramework(string? name) => name is null || name == "netstandard" || name == "mscorlib"
        || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name.StartsWith("xunit", StringComparison.Ordinal) || name.StartsWith("testhost", StringComparison.Ordinal);
}
