using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

/// <summary>Builds a playing level again from its files after one of them was saved: its layers are replaced in place,
/// while everything the scene holds beside the level (the hero with its health and keys, the cameras) stays as it is.
/// A template instance the map leaves as it was stays too, as play left it (a key already taken stays taken); one the
/// save changed is placed anew (a spawner anew spawns its enemies). A map that fails to read leaves the level as it was.</summary>
public static class LevelReload
{
    /// <summary>Reads <paramref name="level"/>'s map again and rebuilds its layers; false with the errors when the
    /// map (or a tileset, template or image it uses) has errors, and then nothing changes.</summary>
    public static bool Reload(ContentLibrary library, Level level, out IReadOnlyList<ContentError> errors)
    {
        var entry = library.RecompileLevel(level.file, out var previous, out errors);
        if (entry is null) return false;
        var world = level.SceneObject.World;
        var t = level.Transform;

        // The instances to keep, found before anything moves (null: play removed it, and it stays removed).
        var kept = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        if (previous is not null)
        {
            foreach (var (path, said) in entry.Placed)
                if (previous.Placed.TryGetValue(path, out var before) && before == said) kept[path] = t.Find(path)?.SceneObject;
        }

        // Built apart, their kept places emptied, then added under the level, so the world sets the new objects up
        // as it does any new ones.
        var holder = new SceneObject("Level");
        var fresh = new Level { file = level.file, groundLayer = level.groundLayer };
        holder.AddComponent(fresh);
        TreeBuilder.BuildLevel(entry, holder, library);
        var places = new List<(Transform Parent, SceneObject Old)>();
        foreach (var (path, old) in kept)
        {
            if (holder.Transform.Find(path) is not { } copy) continue;
            var parent = copy.Parent!;
            copy.SetParent(null, keepWorld: false);
            if (old is not null) places.Add((parent, old));
        }

        var oldLayers = new List<SceneObject>();
        for (int i = 0; i < t.ChildCount; i++) oldLayers.Add(t.GetChild(i).SceneObject);
        var layers = new List<SceneObject>();
        for (int i = 0; i < holder.Transform.ChildCount; i++) layers.Add(holder.Transform.GetChild(i).SceneObject);
        foreach (var layer in layers)
        {
            if (world is not null) world.AddObject(layer, t);
            else layer.Transform.SetParent(t, keepWorld: false);
        }
        // Moved out of the old layers before those go, keeping where play put them.
        foreach (var (parent, old) in places) old.Transform.SetParent(parent, keepWorld: true);
        foreach (var layer in oldLayers)
        {
            // Out of sight and out of the level at once (so it finds only the new layers); gone at the end of the frame.
            layer.SetActive(false);
            layer.Transform.SetParent(null, keepWorld: true);
            if (world is not null) world.Destroy(layer);
        }
        level.AfterBuild(fresh.GroundObjects ?? []);
        return true;
    }

    /// <summary>Forgets the decoded picture of a saved image file, so the next reading of a level sees the new one.</summary>
    public static void ImageChanged(string fullPath) => ImageFiles.Forget(fullPath);
}
