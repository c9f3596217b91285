namespace Arcade.Desktop;

/// <summary>Finds the game's content folder: the copy next to the program, else the nearest <c>content/</c> with a
/// <c>build.json</c> above it (running from a source checkout).</summary>
public static class ContentFolder
{
    /// <summary>The content folder, or null when there is none.</summary>
    public static string? Find()
    {
        string? dir = AppContext.BaseDirectory;
        while (!string.IsNullOrEmpty(dir))
        {
            string candidate = Path.Combine(dir, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar));
        }
        return null;
    }
}
