using Arcade.Engine.Content;
using Arcade.Game.Frontend.AboutPage;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Frontend;

/// <summary>Reads a <see cref="Readme"/> from JSON:
/// <c>{ "icon": { "recipe": "LifeIcon" }, "title": "…", "sections": [ { "heading": "…", "text": "…", "linkText": "…", "url": "…" } ] }</c>.</summary>
public static class ReadmeFile
{
    /// <summary>The readme, or null with <paramref name="errors"/> saying why. Pictures are asked of <paramref name="assets"/>.</summary>
    public static Readme? TryRead(ReadOnlySpan<byte> json, string file, List<ContentError> errors, AssetRegistry? assets = null)
    {
        int before = errors.Count;
        var root = RecordJson.Parse(json, file, errors);
        if (root is null) return null;
        var readme = new Readme();
        var registry = assets ?? AssetRegistry.Shared;
        RecordJson.Fill(readme, root, json, file, "", errors, asset: (kind, name, type) => registry.Find(kind, name, type)?.Resolve(kind, name, type));
        return errors.Count == before ? readme : null;
    }

    /// <summary>Reads the file at <paramref name="path"/>; a missing or unreadable file is an error like any other.</summary>
    public static Readme? TryLoad(string path, string file, List<ContentError> errors, AssetRegistry? assets = null)
    {
        try { return TryRead(File.ReadAllBytes(path), file, errors, assets); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, 0, null, null, null, "cannot be read: " + ex.Message));
            return null;
        }
    }
}
