namespace Arcade.Desktop;

/// <summary>Finds the game's content folder: the one <c>ARCADE_CONTENT</c> names, else the copy next to the program, else the nearest <c>content/</c> with a
/// <c>build.json</c> above it (running from a source checkout).</summary>
public static class ContentFolder
{
    /// <summary>The content folder, or null when there is none. <c>ARCADE_CONTENT</c> names another one (a copy to
    /// edit while the game watches it, say).</summary>
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable("ARCADE_CONTENT") is { Length: > 0 } chosen && File.Exists(Path.Combine(chosen, "build.json")))
            return Path.GetFullPath(chosen);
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
