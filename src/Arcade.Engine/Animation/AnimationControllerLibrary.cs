using Arcade.Engine.Rendering;

namespace Arcade.Engine.Animation;

/// <summary>The controller files of the game, loaded once and shared, by name (the file name without ".json").
/// Scene files name a controller (<c>{"controller": "hero"}</c>) and their asset resolver asks here.</summary>
public static class AnimationControllerLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AnimationControllerDefinition> Cache = new(StringComparer.Ordinal);
    private static string? _folder;

    /// <summary>Where <see cref="TryLoad(string)"/> looks for "NAME.json". By default the <c>content/animations</c>
    /// folder found from the program's folder upwards.</summary>
    public static string Folder
    {
        get
        {
            lock (Gate) return _folder ??= FindDefaultFolder();
        }
        set
        {
            lock (Gate)
            {
                _folder = value;
                Cache.Clear();
            }
        }
    }

    /// <summary>Turns the sprite names of clips into sprites; the game sets it to its art library. Clips resolve their
    /// frames on first use, and again when this changes.</summary>
    public static Func<string, Sprite?>? SpriteResolver { get; set; }

    /// <summary>Loads the file at <paramref name="path"/> (or answers the copy loaded before under its name); throws
    /// <see cref="AnimationControllerLoadException"/> listing every error.</summary>
    public static AnimationControllerDefinition Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var known)) return known;
            var def = AnimationControllerLoader.Load(path);
            Cache[name] = def;
            return def;
        }
    }

    /// <summary>The controller named <paramref name="name"/>: from the cache, else read from <see cref="Folder"/>.
    /// Errors are written to the log and the answer is null.</summary>
    public static AnimationControllerDefinition? TryLoad(string name)
    {
        var errors = new List<AnimationControllerError>();
        var def = TryLoad(name, errors);
        foreach (var e in errors) Log.Error(e.ToString());
        return def;
    }

    /// <summary>The controller named <paramref name="name"/>, or null with the errors added to <paramref name="errors"/>.</summary>
    public static AnimationControllerDefinition? TryLoad(string name, List<AnimationControllerError> errors)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var known)) return known;
            string path = PathOf(name);
            if (!File.Exists(path))
            {
                errors.Add(new AnimationControllerError(path, 0, null, $"no animation controller named '{name}'"));
                return null;
            }
            var def = AnimationControllerLoader.TryLoad(path, errors);
            if (def is not null) Cache[name] = def;
            return def;
        }
    }

    /// <summary>True when a controller of that name is cached or its file exists (cheap: reads nothing).</summary>
    public static bool Contains(string name)
    {
        lock (Gate) return Cache.ContainsKey(name) || (IsPlainName(name) && File.Exists(PathOf(name)));
    }

    /// <summary>Registers a definition under its name (tests and tools that make controllers without a file).</summary>
    public static void Add(AnimationControllerDefinition definition)
    {
        lock (Gate) Cache[definition.Name] = definition;
    }

    /// <summary>Forgets every loaded controller.</summary>
    public static void Clear()
    {
        lock (Gate) Cache.Clear();
    }

    /// <summary>Reads every controller file of <paramref name="folder"/> (default <see cref="Folder"/>) and answers all their errors.</summary>
    public static List<AnimationControllerError> CheckAll(string? folder = null)
    {
        folder ??= Folder;
        var errors = new List<AnimationControllerError>();
        if (!Directory.Exists(folder)) return errors;
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files) AnimationControllerLoader.TryLoad(f, errors);
        return errors;
    }

    private static bool IsPlainName(string name) => name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..");

    private static string PathOf(string name) => Path.Combine(Folder, name + ".json");

    private static string FindDefaultFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "animations");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content", "animations");
    }
}
