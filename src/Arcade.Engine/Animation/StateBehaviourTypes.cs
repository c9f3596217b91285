using System.Reflection;

namespace Arcade.Engine.Animation;

/// <summary>Finds state behaviour types by the names controller files use: the short class name, or the full name
/// when two assemblies share a short name. Until <see cref="UseOnly"/> names every assembly, a name not found is looked
/// for again among the assemblies loaded since, so a file can be loaded before the kit or game that defines it.</summary>
public static class StateBehaviourTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly TypeIndex Index = new("state behaviour type");
    private static int _seenAssemblyCount = -1;
    private static bool _complete;

    /// <summary>True once <see cref="UseOnly"/> named every assembly: an unknown name is then an error in the file.</summary>
    public static bool AllAssembliesKnown
    {
        get { lock (Gate) return _complete; }
    }

    /// <summary>Adds the state behaviour types of <paramref name="assembly"/>.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) Visit(assembly);
    }

    /// <summary>Registers exactly these assemblies and stops looking elsewhere, so that loaders can report unknown names.</summary>
    public static void UseOnly(params Assembly[] assemblies)
    {
        lock (Gate)
        {
            foreach (var a in assemblies) Visit(a);
            _complete = true;
        }
    }

    /// <summary>The type named <paramref name="name"/>, or null with <paramref name="error"/> saying why.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            if (Lookup(name, out error) is { } found) return found;
            if (_complete) return null;
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            if (loaded.Length != _seenAssemblyCount)
            {
                _seenAssemblyCount = loaded.Length;
                foreach (var a in loaded) Visit(a);
            }
            return Lookup(name, out error);
        }
    }

    private static Type? Lookup(string name, out string? error) => Index.Lookup(name, out error);

    private static void Visit(Assembly assembly)
    {
        if (!Scanned.Add(assembly) || assembly.IsDynamic || TypeIndex.IsFramework(assembly.GetName().Name)) return;
        foreach (var t in TypeIndex.TypesOf(assembly))
        {
            if (t.IsAbstract || t.ContainsGenericParameters || !typeof(StateBehaviour).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is not null) Index.Add(t);
        }
    }
}
