/*
 * Maps the kind names in timeline files to mixer types found by reflection. Each public entry
 * takes the lock and calls Refresh before it looks at the table, so kinds from an assembly loaded
 * later can be picked up by the next call. TimelineReader checks files against the table, and
 * CreateMixer builds a new mixer from it.
 */
using System.Reflection;

namespace Arcade.Kits.Timeline;

/// <summary>The track kinds timeline files can name: every <see cref="TrackMixer"/> with a <see cref="TrackKindAttribute"/>
/// in the loaded assemblies, found once (and again when an assembly was loaded since).</summary>
public static class TrackKinds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (Type Mixer, TrackKindAttribute Kind)> Known = new(StringComparer.Ordinal);
    /// <summary>
    /// Also holds the assemblies that were passed over, so none is examined twice.
    /// </summary>
    private static readonly HashSet<Assembly> Scanned = new();
    /// <summary>
    /// No assembly count equals -1, so the first Refresh scans.
    /// </summary>
    private static int _seen = -1;

    /// <summary>The kind named <paramref name="kind"/>, or false.</summary>
    public static bool TryGet(string kind, out TrackKindAttribute info)
    {
        lock (Gate)
        {
            Refresh();
            if (Known.TryGetValue(kind, out var k)) { info = k.Kind; return true; }
            info = null!;
            return false;
        }
    }

    /// <summary>A new mixer for <paramref name="kind"/>.</summary>
    public static TrackMixer CreateMixer(string kind)
    {
        lock (Gate)
        {
            Refresh();
            return Known.TryGetValue(kind, out var k)
                ? (TrackMixer)Activator.CreateInstance(k.Mixer)!
                : throw new ArgumentException($"unknown track kind '{kind}'", nameof(kind));
        }
    }

    /// <summary>The known kind names, sorted.</summary>
    public static string[] Names
    {
        get
        {
            lock (Gate)
            {
                Refresh();
                var names = Known.Keys.ToArray();
                Array.Sort(names, StringComparer.Ordinal);
                return names;
            }
        }
    }

    /// <summary>
    /// Call only while holding Gate, since it changes the table, the scanned set and the count.
    /// </summary>
    private static void Refresh()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == _seen) return;
        _seen = loaded.Length;
        var kits = typeof(TrackMixer).Assembly;
        foreach (var a in loaded)
        {
            if (!Scanned.Add(a)) continue;
            // A TrackMixer subclass needs a reference to this assembly, so others are passed over
            // before their types are loaded.
            if (a != kits && !References(a, kits.GetName().Name!)) continue;
            Type[] types;
            // Types that fail to load come back as null entries; the rest are still used.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(TrackMixer).IsAssignableFrom(t)) continue;
                // The attribute is not inherited, so a subclass needs its own. When two mixers
                // name the same kind, the one scanned later replaces the earlier.
                if (t.GetCustomAttribute<TrackKindAttribute>() is { } kind) Known[kind.Kind] = (t, kind);
            }
        }
    }

    private static bool References(Assembly a, string name)
    {
        foreach (var r in a.GetReferencedAssemblies()) if (r.Name == name) return true;
        return false;
    }
}
