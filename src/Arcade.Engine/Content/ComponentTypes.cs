using System.Reflection;

namespace Arcade.Engine.Content;

/// <summary>Finds component types by the names scene files use: the short class name ("Done_Mover"), or the full name
/// when two assemblies share a short name. Assemblies that use the engine are scanned once, as they are first needed;
/// the program can add more with <see cref="Register"/>.</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly TypeIndex Index = new("component type");
    private static int _seenAssemblyCount = -1;
    private static bool _folderScanned;

    /// <summary>Adds the public component types of <paramref name="assembly"/> (and of the assemblies it uses).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) Visit(assembly);
    }

    /// <summary>The component type named <paramref name="name"/>, or null with <paramref name="error"/> saying why
    /// (unknown, with a close name when there is one, or ambiguous, with the full names to choose from).</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            if (_seenAssemblyCount < 0) Refresh();
            if (Lookup(name, out error) is { } found) return found;
            // An assembly loaded since the last look may hold it.
            Refresh();
            return Lookup(name, out error);
        }
    }

    /// <summary>The component type named <paramref name="name"/>, or null.</summary>
    public static Type? Find(string name) => Find(name, out _);

    private static Type? Lookup(string name, out string? error)
    {
        var found = Index.Lookup(name, out error);
        if (found is null && error!.StartsWith("unknown", StringComparison.Ordinal) && Text.Closest(name, Index.ShortNames) is { } close)
            error += $" (did you mean '{close}'?)";
        return found;
    }

    private static void Refresh()
    {
        if (!_folderScanned)
        {
            _folderScanned = true;
            LoadEngineUsersBeside();
        }
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == _seenAssemblyCount) return;
        _seenAssemblyCount = loaded.Length;
        foreach (var a in loaded) Visit(a);
    }

    private static void Visit(Assembly assembly)
    {
        if (!Scanned.Add(assembly) || IsFramework(assembly.GetName().Name)) return;
        var engine = typeof(Component).Assembly;
        bool usesEngine = assembly == engine;
        foreach (var r in assembly.GetReferencedAssemblies())
        {
            if (r.Name == engine.GetName().Name) usesEngine = true;
        }
        if (!usesEngine) return;
        AddTypes(assembly);
        // The game's assemblies are loaded lazily; load the ones this assembly uses so their types are known too.
        foreach (var r in assembly.GetReferencedAssemblies())
        {
            if (IsFramework(r.Name)) continue;
            try { Visit(Assembly.Load(r)); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    /// <summary>Loads the assemblies next to the program that use the engine. The program need not mention a game type
    /// in code for its scene files to name one, so such assemblies may not be loaded, nor even referenced, yet.</summary>
    private static void LoadEngineUsersBeside()
    {
        string engineName = typeof(Component).Assembly.GetName().Name!;
        string[] files;
        try { files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (IsFramework(name) || name == engineName) continue;
            try
            {
                if (!References(file, engineName)) continue;
                Visit(Assembly.Load(AssemblyName.GetAssemblyName(file)));
            }
            catch (Exception ex) when (ex is IOException or BadImageFormatException or InvalidOperationException or UnauthorizedAccessException) { }
        }
    }

    // Reads the references from the file's metadata, without loading it.
    private static bool References(string file, string assemblyName)
    {
        using var stream = File.OpenRead(file);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        if (!pe.HasMetadata) return false;
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        foreach (var handle in md.AssemblyReferences)
        {
            if (md.GetString(md.GetAssemblyReference(handle).Name) == assemblyName) return true;
        }
        return false;
    }

    private static void AddTypes(Assembly assembly)
    {
        foreach (var t in TypeIndex.TypesOf(assembly))
        {
            if (t.IsVisible && !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t)) Index.Add(t);
        }
    }

    private static bool IsFramework(string? name) => TypeIndex.IsFramework(name);
}
