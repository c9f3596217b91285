using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Kits.Timeline;

/// <summary>The timeline files of the game: <c>timelines/NAME.json</c> under the content folder.</summary>
public static class TimelineLibrary
{
    /// <summary>Reads the timeline named <paramref name="name"/> with its scene references, or answers null with the
    /// errors written to the log. Each director reads its own copy, because clip records carry per-run state.</summary>
    public static TimelineAsset? TryLoad(string name, out TimelineReference[] references)
    {
        references = [];
        // The content folder the running scenes come from; the program's own folder otherwise.
        string? root = World.Current?.TemplateSource is ContentLibrary library ? library.Directory : App.ContentRoot;
        if (root is null || name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
        {
            Log.Error($"No timeline named '{name}'");
            return null;
        }
        string file = "timelines/" + name + ".json";
        string path = Path.Combine(root, "timelines", name + ".json");
        var errors = new List<ContentError>();
        var refs = new List<TimelineReference>();
        TimelineAsset? asset = null;
        try { asset = TimelineReader.TryParse(File.ReadAllBytes(path), file, name, errors, refs); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { errors.Add(new ContentError(file, 0, null, null, null, "cannot be read: " + ex.Message)); }
        foreach (var e in errors) Log.Error(e.ToString());
        if (asset is null) return null;
        references = refs.ToArray();
        return asset;
    }
}
