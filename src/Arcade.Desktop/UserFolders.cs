namespace Arcade.Desktop;

/// <summary>The per-user folders of the game, after the XDG base directory rules on Linux.</summary>
public static class UserFolders
{
    private const string AppFolder = "arcade";

    /// <summary>Settings: <c>$XDG_CONFIG_HOME/arcade</c>, else <c>~/.config/arcade</c>.</summary>
    public static string Config => Path.Combine(Base("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData), AppFolder);

    /// <summary>Saved data and the leaderboard database: <c>$XDG_DATA_HOME/arcade</c>, else <c>~/.local/share/arcade</c>.</summary>
    public static string Data => Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData), AppFolder);

    /// <summary>Where F12 screenshots go: the user's pictures folder when there is one, else the data folder.</summary>
    public static string Screenshots
    {
        get
        {
            string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            // Tests and sandboxes point HOME elsewhere; only use a pictures folder that exists under it.
            if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)) return Path.Combine(pictures, "Arcade");
            return Path.Combine(Data, "screenshots");
        }
    }

    private static string Base(string variable, string underHome, Environment.SpecialFolder fallback)
    {
        string? set = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(set) && Path.IsPathRooted(set)) return set;
        string home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return Path.Combine(home, underHome);
        return Environment.GetFolderPath(fallback);
    }
}
