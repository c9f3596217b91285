namespace Arcade.Desktop;

/// <summary>Where one run keeps its settings, leaderboard, log and screenshots. A player's run uses the user's own
/// folders; headless, autopilot and replay runs (tests, soaks, benchmarks) get a throwaway folder, deleted at exit, so they
/// never touch the player's settings or top ten; <c>--profile DIR</c> names a folder to use instead.</summary>
public sealed class UserProfile : IDisposable
{
    private UserProfile(string config, string data, string screenshots, bool throwaway)
    {
        ConfigFolder = config;
        DataFolder = data;
        ScreenshotsFolder = screenshots;
        IsThrowaway = throwaway;
    }

    /// <summary>Holds <c>settings.json</c>.</summary>
    public string ConfigFolder { get; }

    /// <summary>Holds the built-in leaderboard's database and the log.</summary>
    public string DataFolder { get; }

    /// <summary>Where F12 screenshots go.</summary>
    public string ScreenshotsFolder { get; }

    /// <summary>True when the folder is deleted at exit.</summary>
    public bool IsThrowaway { get; }

    /// <summary>The recording of the run, which F9 keeps a copy of.</summary>
    public string SessionRecording => Path.Combine(DataFolder, "last-run.replay");

    /// <summary>Where F9 keeps recordings.</summary>
    public string RecordingsFolder => Path.Combine(DataFolder, "replays");

    /// <summary>The log file of the run.</summary>
    public string LogFile => Path.Combine(DataFolder, "arcade.log");

    /// <summary>The user's own folders.</summary>
    public static UserProfile Player() => new(UserFolders.Config, UserFolders.Data, UserFolders.Screenshots, throwaway: false);

    /// <summary>One folder holding everything (<c>--profile DIR</c>); created when missing.</summary>
    public static UserProfile InFolder(string folder)
    {
        string full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        return new UserProfile(full, full, Path.Combine(full, "screenshots"), throwaway: false);
    }

    /// <summary>A fresh private folder under the system's temporary folder, deleted when the run ends.</summary>
    public static UserProfile Throwaway()
    {
        string folder = Path.Combine(Path.GetTempPath(), "arcade-profile-" + Guid.NewGuid().ToString("N")[..12]);
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new UserProfile(folder, folder, Path.Combine(folder, "screenshots"), throwaway: true);
    }

    /// <summary>The profile a run with <paramref name="options"/> uses.</summary>
    public static UserProfile For(ProgramOptions options)
    {
        if (options.Profile is not null) return InFolder(options.Profile);
        return options.Headless || options.Autopilot || options.ReplayFile is not null ? Throwaway() : Player();
    }

    /// <summary>Deletes a throwaway folder.</summary>
    public void Dispose()
    {
        if (!IsThrowaway) return;
        try { Directory.Delete(ConfigFolder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
