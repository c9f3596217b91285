using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Content;
using Arcade.Game;
using Arcade.Game.Art;
using Arcade.Game.Frontend;
using Arcade.Kits.Timeline;

namespace Arcade.Desktop;

/// <summary>The program's door to the scene files: the assets they may name, the check and the build list.</summary>
internal static class ContentGateway
{
    private static bool s_prepared;

    /// <summary>Makes the game's component types and assets known to the scene files (once per process).</summary>
    public static void Prepare()
    {
        if (s_prepared) return;
        s_prepared = true;
        GameProject.Apply();
        ComponentTypes.Register(typeof(ContentGateway).Assembly);
        AssetRegistry.Shared.Add(new ShowcaseArt());
        AssetRegistry.Shared.Add(new AnimationControllerResolver());
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        // Clip frames name their sprites; the art library makes them.
        AnimationControllerLibrary.SpriteResolver ??= name =>
            ArtLibrary.Shared.Knows("recipe", name, typeof(Arcade.Engine.Rendering.Sprite))
                ? (Arcade.Engine.Rendering.Sprite)ArtLibrary.Shared.Resolve("recipe", name, typeof(Arcade.Engine.Rendering.Sprite))
                : null;
    }

    /// <summary>Checks every file under <paramref name="dir"/>; returns the exit code.</summary>
    public static int Check(string dir, TextWriter output)
    {
        Prepare();
        // A single map is checked alone, inside the content folder that holds it.
        if (dir.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase) && File.Exists(dir)) return Arcade.Engine.Levels.LevelCheck.Run(dir, output);
        return ContentCheck.Run(dir, output, more: [new TimelineCheck(), new ReadmeCheck()]);
    }

    /// <summary>Registers the build list of <paramref name="contentRoot"/> with the world; an empty world when there is
    /// no content. Scene files that the build list does not name (the showcase) follow it, so <c>--scene</c> reaches
    /// them without moving the game's build indices.</summary>
    public static bool LoadBuildList(World world, string? contentRoot, TextWriter stderr)
    {
        Prepare();
        if (contentRoot is null) return true;
        var library = new ContentLibrary(contentRoot);
        library.RegisterWith(world);
        var entries = new List<SceneEntry>(world.Scenes.BuildList);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in library.BuildList) listed.Add(e.File.Replace('\\', '/'));
        string scenes = Path.Combine(contentRoot, "scenes");
        if (Directory.Exists(scenes))
        {
            var files = Directory.GetFiles(scenes, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var full in files)
            {
                string file = "scenes/" + Path.GetFileName(full);
                string name = Path.GetFileNameWithoutExtension(full);
                if (listed.Contains(file) || world.Scenes.IndexOf(name) >= 0) continue;
                entries.Add(new SceneEntry(name, (w, _) => library.LoadSceneOrThrow(w, file)));
            }
        }
        world.Scenes.SetBuildList(entries);
        return true;
    }
}
