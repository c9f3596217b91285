using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

/// <summary>Builds a playing level again from its files after one of them was saved: its layers are replaced in place,
/// while everything the scene holds beside the level (the hero with its health and keys, the cameras) stays as it is.
/// A map that fails to read leaves the level as it was.</summary>
public static class LevelReload
{
    /// <summary>Reads <paramref name="level"/>'s map again and rebuilds its layers; false with the errors when the
    /// map (or a tileset, template or image it uses) has errors, and then nothing changes.</summary>
    public static bool Reload(ContentLibrary library, Level level, out IReadOnlyList<ContentError> errors)
    {
        var entry = library.RecompileLevel(level.file, out errors);
        if (entry is null) return false;
        var world = level.SceneObject.World;
        var t = level.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            // Out of sight at once; gone at the end of the frame.
            child.SetActive(false);
            if (world is not null) world.Destroy(child);
        }
        // Built apart, then added under the level, so the world sets the new layers up as it does any new objects.
        var holder = new SceneObject("Level");
        var fresh = new Level { file = level.file, groundLayer = level.groundLayer };
        holder.AddComponent(fresh);
        TreeBuilder.BuildLevel(entry, holder, library);
        var layers = new List<SceneObject>();
        for (int i = 0; i < holder.Transform.ChildCount; i++) layers.Add(holder.Transform.GetChild(i).SceneObject);
        foreach (var layer in layers)
        {
            if (world is not null) world.AddObject(layer, t);
            else layer.Transform.SetParent(t, keepWorld: false);
        }
        level.AfterBuild(fresh.GroundObjects ?? []);
        return true;
    }

    /// <summary>Forgets the decoded picture of a saved image file, so the next reading of a level sees the new one.</summary>
    public static void ImageChanged(string fullPath) => ImageFiles.Forget(fullPath);
}
