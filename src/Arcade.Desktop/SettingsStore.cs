using System.Text.Json;
using System.Text.Json.Serialization;
using Arcade.Engine.Content;

namespace Arcade.Desktop;

/// <summary>Reads and writes <see cref="GameSettings"/>. Writes go to a temporary file that is then renamed over the
/// old one, so a crash mid-write never leaves half a file; a file that cannot be parsed is kept as
/// <c>settings.json.bad</c> (or a numbered name after it), reported once, and replaced by defaults.</summary>
public sealed class SettingsStore
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DictionaryKeyPolicy = null,
        Converters = { new JsonStringEnumConverter() },
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonSerializerOptions OneLineJson = new(Json) { WriteIndented = false };

    /// <summary>The settings that change play (the bindings and the advert placement) as one line of JSON, for a
    /// recording; nothing else, so no code or address ends up in a file the player may share.</summary>
    public static string PlayJson(GameSettings settings)
        => JsonSerializer.Serialize(new Dictionary<string, object?> { ["bindings"] = settings.Bindings, ["ads"] = new Dictionary<string, string> { ["placement"] = settings.Ads.Placement } }, OneLineJson);

    /// <summary>Reads what <see cref="PlayJson"/> wrote into <paramref name="settings"/>; false (with the reason) when
    /// it is not such JSON.</summary>
    public static bool ApplyPlayJson(string json, GameSettings settings, List<string> warnings, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            var read = SettingsReader.Read(doc.RootElement, Json, warnings);
            settings.Bindings = read.Bindings;
            settings.Ads.Placement = read.Ads.Placement;
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>A store for the file in <paramref name="folder"/> (the user's config folder by default).</summary>
    public SettingsStore(string? folder = null)
    {
        Folder = folder ?? UserFolders.Config;
    }

    /// <summary>The folder holding the file.</summary>
    public string Folder { get; }

    /// <summary>The settings file.</summary>
    public string FilePath => Path.Combine(Folder, "settings.json");

    /// <summary>Largest settings file read; anything bigger is not a settings file a person wrote.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads the settings; defaults when there is no file. Each value that is wrong falls back to its default
    /// with one line in <paramref name="warnings"/> naming the key; a file that cannot be parsed at all is kept aside
    /// (never over an earlier one) and the defaults are used.</summary>
    public GameSettings Load(out IReadOnlyList<string> warnings)
    {
        var lines = new List<string>();
        warnings = lines;
        string path = FilePath;
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"the file is larger than {MaxFileBytes / 1024} KB");
            using var doc = JsonDocument.Parse(File.ReadAllText(path), DocumentOptions);
            return SettingsReader.Read(doc.RootElement, Json, lines);
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            lines.Clear();
            string reason = AtomicFile.Describe(ex);
            lines.Add(AtomicFile.SetAside(path) is { } bad
                ? $"settings: {path} could not be read ({reason}); kept it as {bad} and using the defaults"
                : $"settings: {path} could not be read ({reason}) nor moved aside; using the defaults");
            return new GameSettings();
        }
    }

    /// <summary>Reads the settings; <paramref name="warning"/> is the warnings on one line each, or null.</summary>
    public GameSettings Load(out string? warning)
    {
        var s = Load(out IReadOnlyList<string> warnings);
        warning = warnings.Count == 0 ? null : string.Join(Environment.NewLine, warnings);
        return s;
    }

    /// <summary>Writes the settings atomically. Returns false (with the reason) when they cannot be written.</summary>
    public bool Save(GameSettings settings, out string? error)
    {
        error = null;
        try
        {
            // The settings hold the leaderboard codes: readable by this user only.
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(settings, Json), userOnly: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or JsonException)
        {
            error = $"settings: could not write {FilePath}: {ex.Message}";
            return false;
        }
    }

    /// <summary>The settings as they would be written.</summary>
    public static string ToJson(GameSettings settings) => JsonSerializer.Serialize(settings, Json);
}
