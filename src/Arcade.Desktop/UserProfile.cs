namespace Arcade.Desktop;

/// <summary>Where one run keeps its settings, leaderboard, log and screenshots. A player's run uses the user's own
/// folders; headless, autopilot and replay runs (tests, soaks, benchmarks) get a throwaway folder, deleted at exit, so they
/// never touch the player's settings or top ten; <c>--profile DIR</c> names a folder to use instead.</summary>
/// <para>Two copies of the game may run on one data folder at once. The first to start claims it (an exclusive lock
/// on <c>arcade.lock</c>, let go when the process ends however it ends) and keeps the usual names; a later copy takes
/// the next free number and writes its recording and log under it (<c>last-run.2.replay</c>, <c>arcade.2.log</c>),
/// so neither ever writes into the other's file. The save, settings and leaderboard stay shared: each is written
/// whole, and the later write wins.</para>
public sealed class UserProfile : IDisposable
{
    /// <summary>Most copies that get numbered files of their own; a copy past them writes no recording or log.</summary>
    public const int MaxCopies = 8;

    private readonly FileStream? _claim;

    private UserProfile(string config, string data, string screenshots, bool throwaway)
    {
        ConfigFolder = config;
        DataFolder = data;
        ScreenshotsFolder = screenshots;
        IsThrowaway = throwaway;
        // A throwaway folder is this run's alone.
        if (!throwaway) (_claim, Copy) = Claim(data);
    }

    /// <summary>Holds <c>settings.json</c>.</summary>
    public string ConfigFolder { get; }

    /// <summary>Holds the built-in leaderboard's database and the log.</summary>
    public string DataFolder { get; }

    /// <summary>Where F12 screenshots go.</summary>
    public string ScreenshotsFolder { get; }

    /// <summary>True when the folder is deleted at exit.</summary>
    public bool IsThrowaway { get; }

    /// <summary>Which running copy of the game on this data folder this one is: 1 for the first, 2 for one started
    /// while the first runs, …; 0 when no number was free (or the folder cannot hold the lock file).</summary>
    public int Copy { get; } = 1;

    /// <summary>The recording of the run, which F9 keeps a copy of; null for a copy without files of its own.</summary>
    public string? SessionRecording => Numbered("last-run", ".replay");

    /// <summary>Where F9 keeps recordings.</summary>
    public string RecordingsFolder => Path.Combine(DataFolder, "replays");

    /// <summary>The log file of the run; null for a copy without files of its own.</summary>
    public string? LogFile => Numbered("arcade", ".log");

    /// <summary>What this copy writes where, when another copy of the game has the data folder; else null.</summary>
    public string? SharingNote => Copy switch
    {
        1 => null,
        0 => $"other copies of the game are using {DataFolder}; this one keeps no recording or log there",
        _ => $"another copy of the game is using {DataFolder}; this one records to {Path.GetFileName(SessionRecording)} and logs to {Path.GetFileName(LogFile)}",
    };

    private string? Numbered(string name, string extension) => Copy switch
    {
        0 => null,
        1 => Path.Combine(DataFolder, name + extension),
        _ => Path.Combine(DataFolder, $"{name}.{Copy}{extension}"),
    };

    private static (FileStream? Claim, int Copy) Claim(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, 1);
        }
        for (int copy = 1; copy <= MaxCopies; copy++)
        {
            string lockFile = Path.Combine(folder, copy == 1 ? "arcade.lock" : $"arcade.{copy}.lock");
            try
            {
                // The lock file stays behind: deleting it could let two copies hold two files of the same name.
                return (new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), copy);
            }
            catch (UnauthorizedAccessException)
            {
                return (null, 1); // a read-only folder: nothing is written there anyway
            }
            catch (IOException)
            {
                // Held by a running copy: try the next number.
            }
        }
        return (null, 0);
    }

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
        _claim?.Dispose();
        if (!IsThrowaway) return;
        try { Directory.Delete(ConfigFolder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
