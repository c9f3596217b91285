using System.Text.Json;
using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Game.Platformer.Records;

/// <summary>The player's best times, kept in <c>records.json</c> in the data folder apart from the progress save
/// (which a finished game clears): each level's best with the run that set it (its ghost), and the whole game's best.
/// The file is read on first use and written after every new best; an unreadable one is kept aside with a warning and
/// the book starts empty. Without a <see cref="FilePath"/> the bests last until the program closes (runs that must not
/// touch a player's records).</summary>
public sealed class RecordBook : WorldSystem
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private RecordsFile? _file;
    private readonly Dictionary<string, GhostTrack?> _ghosts = new(StringComparer.Ordinal);

    /// <summary>The book of the current world.</summary>
    public static RecordBook Instance => World.RequireCurrent().GetOrAddSystem<RecordBook>();

    /// <summary>Where the records are kept; null keeps them in memory only.</summary>
    public string? FilePath { get; set; }

    /// <summary>Whether levels show the ghost of their best run (the <c>ghost</c> setting).</summary>
    public bool ShowGhost { get; set; } = true;

    /// <summary>Whether new bests go to the times boards (off for runs that are not a player's own).</summary>
    public bool UploadTimes { get; set; } = true;

    /// <summary>The name a new best is uploaded with.</summary>
    public string PlayerName { get; set; } = "";

    /// <summary>The best of <paramref name="level"/> in seconds, or null before it was finished.</summary>
    public double? BestOf(string level) => File.Levels.TryGetValue(level, out var r) ? r.Seconds : null;

    /// <summary>The best time for the whole game, or null before a game was finished.</summary>
    public double? BestGame => File.Game;

    /// <summary>The run that set <paramref name="level"/>'s best, or null when none is kept (or it cannot be read).</summary>
    public GhostTrack? GhostOf(string level)
    {
        if (_ghosts.TryGetValue(level, out var known)) return known;
        GhostTrack? track = null;
        if (File.Levels.TryGetValue(level, out var r) && r.Ghost.Length > 0 && !GhostTrack.TryDecode(r.Ghost, out track))
            Report(LogLevel.Warning, $"The ghost of {level} in {FilePath ?? "the records"} could not be read; the level plays without it.");
        _ghosts[level] = track;
        return track;
    }

    /// <summary>Notes a finished level. A time below the best (or the first) becomes the best with its run; returns
    /// the best before it (null when there was none) and whether this one beat it.</summary>
    public (double? Previous, bool NewBest) FinishLevel(string level, double seconds, GhostTrack? run)
    {
        double? previous = BestOf(level);
        if (!double.IsFinite(seconds) || seconds < 0 || previous is double p && seconds >= p) return (previous, false);
        var copy = run?.Copy();
        File.Levels[level] = new LevelRecord { Seconds = seconds, Ghost = copy?.Encode() ?? "" };
        _ghosts[level] = copy;
        Write();
        return (previous, true);
    }

    /// <summary>Notes a finished game; returns the best before it and whether this one beat it.</summary>
    public (double? Previous, bool NewBest) FinishGame(double seconds)
    {
        double? previous = File.Game;
        if (!double.IsFinite(seconds) || seconds < 0 || previous is double p && seconds >= p) return (previous, false);
        File.Game = seconds;
        Write();
        return (previous, true);
    }

    private RecordsFile File => _file ??= Read();

    private RecordsFile Read()
    {
        string? path = FilePath;
        if (path is null || !System.IO.File.Exists(path)) return new RecordsFile();
        try
        {
            var file = JsonSerializer.Deserialize<RecordsFile>(System.IO.File.ReadAllText(path), Json)
                       ?? throw new InvalidDataException("the file holds no records");
            if (file.Format != RecordsFile.CurrentFormat) throw new InvalidDataException($"unknown format {file.Format}");
            var levels = new Dictionary<string, LevelRecord>(StringComparer.Ordinal);
            foreach (var (name, record) in file.Levels ?? [])
            {
                // An edited file may hold anything: only sound times are kept.
                if (record is null || !double.IsFinite(record.Seconds) || record.Seconds < 0) continue;
                record.Ghost ??= "";
                levels[name] = record;
            }
            file.Levels = levels;
            if (file.Game is double g && (!double.IsFinite(g) || g < 0)) file.Game = null;
            return file;
        }
        catch (Exception ex) when (AtomicFile.IsReadFailure(ex))
        {
            Report(LogLevel.Warning, AtomicFile.SetAside(path) is { } bad
                ? $"The records file {path} could not be read ({AtomicFile.Describe(ex)}); kept it as {bad} and starting afresh."
                : $"The records file {path} could not be read ({AtomicFile.Describe(ex)}) nor moved aside; starting afresh.");
            return new RecordsFile();
        }
    }

    private void Write()
    {
        if (FilePath is null) return;
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(File, Json));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"Could not write the records file {FilePath}: {ex.Message}");
        }
    }

    private void Report(LogLevel level, string text)
    {
        if (World is not null) World.LogBook.Write(level, text);
        else Log.Write(level, text);
    }
}
