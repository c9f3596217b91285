using Arcade.Engine.Content;

namespace Arcade.Engine.Levels;

/// <summary>The check of one map file (<c>--check path/to/Map.tmj</c>): the errors of that level alone, in the form
/// the whole-folder check prints them.</summary>
public static class LevelCheck
{
    /// <summary>Checks the map at <paramref name="mapPath"/>, read inside its content folder (the nearest folder above
    /// it with a <c>build.json</c>, else the one holding its <c>levels/</c> folder); writes each error on its own line,
    /// then <c>checked 1 files, M errors</c>. Returns 0 when there are none, 1 otherwise.</summary>
    public static int Run(string mapPath, TextWriter output, AssetRegistry? assets = null)
    {
        string full = Path.GetFullPath(mapPath);
        if (!File.Exists(full))
        {
            output.WriteLine($"{mapPath}: no such map file");
            output.WriteLine("checked 0 files, 1 errors");
            return 1;
        }
        string root = ContentRootOf(full);
        var library = new ContentLibrary(root, assets);
        var errors = library.LevelErrors(Path.GetRelativePath(root, full).Replace('\\', '/'));
        foreach (var e in errors) output.WriteLine(e.ToString());
        output.WriteLine($"checked 1 files, {errors.Count} errors");
        return errors.Count == 0 ? 0 : 1;
    }

    private static string ContentRootOf(string mapFile)
    {
        for (string? dir = Path.GetDirectoryName(mapFile); dir is not null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, ContentLibrary.BuildFile))) return dir;
        for (string? dir = Path.GetDirectoryName(mapFile); dir is not null; dir = Path.GetDirectoryName(dir))
            if (Path.GetFileName(dir) == "levels") return Path.GetDirectoryName(dir)!;
        return Path.GetDirectoryName(mapFile)!;
    }
}
