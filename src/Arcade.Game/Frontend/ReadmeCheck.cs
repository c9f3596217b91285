using Arcade.Engine.Content;

namespace Arcade.Game.Frontend;

/// <summary>The content check of the About screen's page, <c>readme.json</c>, when the folder has one.</summary>
public sealed class ReadmeCheck(AssetRegistry? assets = null) : IContentFolderCheck
{
    public int Check(string contentDirectory, List<ContentError> errors)
    {
        string path = Path.Combine(contentDirectory, "readme.json");
        if (!File.Exists(path)) return 0;
        ReadmeFile.TryLoad(path, "readme.json", errors, assets);
        return 1;
    }
}
