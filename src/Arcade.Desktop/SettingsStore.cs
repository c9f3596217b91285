using System.Text.Json;
using System.Text.Json.Serialization;

namespace Arcade.Desktop;

/// <summary>Reads and writes <see cref="GameSettings"/>. Writes go to a temporary file that is then renamed over the
/// old one, so a crash mid-write never leaves half a file; a file that cannot be read is kept as
/// <c>settings.json.bad</c>, reported once, and replaced by defaults.</summary>
public sealed class SettingsStore
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DictionaryKeyPolicy = null,
        Converters = { new JsonStringEnumConverter() },
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>A store for the file in <paramref name="folder"/> (the user's config folder by default).</summary>
    public SettingsStore(string? folder = null)
    {
        Folder = folder ?? UserFolders.Config;
    }

    /// <summary>The folder holding the file.</summary>
    public string Folder { get; }

    /// <summary>The settings file.</summary>
    public string FilePath => Path.Combine(Folder, "settings.json");

    /// <summary>Reads the settings; defaults when there is no file. An unreadable file is moved aside and
    /// <paramref name="warning"/> says so (null otherwise).</summary>
    public GameSettings Load(out string? warning)
    {
        warning = null;
        string path = FilePath;
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Json)
                ?? throw new JsonException("the file holds no settings");
            Repair(settings);
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            string bad = path + ".bad";
            try
            {
                File.Move(path, bad, overwrite: true);
                warning = $"settings: {path} could not be read ({Reason(ex)}); kept it as {bad} and using the defaults";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                warning = $"settings: {path} could not be read ({Reason(ex)}) nor moved aside; using the defaults";
            }
            return new GameSettings();
        }
    }

    /// <summary>Writes the settings atomically. Returns false (with the reason) when the folder cannot be written.</summary>
    public bool Save(GameSettings settings, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(Folder);
            string temp = FilePath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(settings, Json));
            // The file holds the leaderboard codes: readable by this user only.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"settings: could not write {FilePath}: {ex.Message}";
            return false;
        }
    }

    /// <summary>The settings as they would be written.</summary>
    public static string ToJson(GameSettings settings) => JsonSerializer.Serialize(settings, Json);

    // Missing sections in a hand-edited file come back as null; values out of range are brought back in.
    private static void Repair(GameSettings s)
    {
        s.Window ??= new WindowSettings();
        s.Leaderboard ??= new LeaderboardSettings();
        s.Ads ??= new AdsSettings();
        s.Network ??= new Arcade.Kits.Network.NetworkSettings();
        s.Volumes ??= new GameSettings().Volumes;
        s.Window.Mode ??= "windowed";
        s.Window.Width = Math.Clamp(s.Window.Width, 320, 16384);
        s.Window.Height = Math.Clamp(s.Window.Height, 180, 16384);
        s.Leaderboard.BaseAddress ??= "";
        s.Leaderboard.WriteCode ??= "";
        s.Leaderboard.ReadCode ??= "";
        s.Ads.GameId ??= "";
        s.Ads.Placement ??= "rewardedVideo";
        if (s.Bindings is not null)
        {
            for (int i = 0; i < s.Bindings.Count; i++)
                if (s.Bindings[i] is null || string.IsNullOrEmpty(s.Bindings[i].Name)) throw new JsonException($"binding {i} has no name");
        }
    }

    private static string Reason(Exception ex) => ex is JsonException j && j.LineNumber is long line
        ? $"line {line + 1}: {FirstSentence(ex.Message)}"
        : FirstSentence(ex.Message);

    private static string FirstSentence(string text)
    {
        int cut = text.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? text[..cut] : text.TrimEnd('.');
    }
}
