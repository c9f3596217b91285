using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Kits.Platformer.Persistence;

/// <summary>Keeps the data of registered persisters across scene changes: just before a load replaces the open
/// scenes it saves every registered persister's record under its data tag, and once the new scene's objects are set up
/// (before their first frame) it hands the stored records back to the persisters registered then. The persistence
/// type decides: <see cref="PersistenceType.WriteOnly"/> and <see cref="PersistenceType.ReadWrite"/> are saved,
/// <see cref="PersistenceType.ReadOnly"/> and <see cref="PersistenceType.ReadWrite"/> are loaded.
/// <para>With a <see cref="SaveFilePath"/> the records also go to disk whenever they are saved, so a player who quits
/// continues where they left off. The file is written atomically; an unreadable one is kept aside as
/// <c>NAME.bad</c>, reported as a warning and replaced by the next save.</para>
/// <para>One registry per world, reached through <see cref="Instance"/>; what it stores outlives every scene.</para></summary>
public sealed class PersistentDataRegistry : WorldSystem
{
    private readonly List<IDataPersister> _persisters = new();
    private readonly List<IDataPersister> _snapshot = new();
    private readonly Dictionary<string, DataRecord> _store = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnwritable = new(StringComparer.Ordinal);
    private string? _saveFilePath;
    private bool _writeFailed;

    /// <summary>Largest save file read, in bytes: a game's progress takes a few kilobytes, and a bigger file (an
    /// edited or damaged one) would only make loading slow.</summary>
    public const long MaxSaveFileBytes = 1024 * 1024;

    /// <summary>Most items one list, array or set of a save file may hold; a file with more is kept aside.</summary>
    public const int MaxListItems = DataRecordCodec.MaxItems;

    /// <summary>The registry of the running world, created on first use.</summary>
    public static PersistentDataRegistry Instance => World.RequireCurrent().GetOrAddSystem<PersistentDataRegistry>();

    /// <summary>The registered persisters, in registration order.</summary>
    public IReadOnlyList<IDataPersister> Persisters => _persisters;

    /// <summary>The tags that have a stored record.</summary>
    public IReadOnlyCollection<string> Tags => _store.Keys;

    /// <summary>The save file, or null to keep records in memory only. Setting it reads what the file holds (an
    /// unreadable file is set aside and reported); records stored before stay unless the file has the same tag.</summary>
    public string? SaveFilePath
    {
        get => _saveFilePath;
        set
        {
            _saveFilePath = string.IsNullOrWhiteSpace(value) ? null : value;
            if (_saveFilePath is not null) ReadFile(_saveFilePath);
        }
    }

    /// <summary>Adds a persister (once; registering it again does nothing).</summary>
    public void Register(IDataPersister persister)
    {
        ArgumentNullException.ThrowIfNull(persister);
        if (!_persisters.Contains(persister)) _persisters.Add(persister);
    }

    /// <summary>Removes a persister; its stored record stays.</summary>
    public void Unregister(IDataPersister persister) => _persisters.Remove(persister);

    /// <summary>True when the persister is registered.</summary>
    public bool IsRegistered(IDataPersister persister) => _persisters.Contains(persister);

    /// <summary>The record stored under <paramref name="dataTag"/>.</summary>
    public bool TryGetRecord(string dataTag, out DataRecord record) => _store.TryGetValue(dataTag, out record!);

    /// <summary>Stores the record of every registered persister whose type saves, then writes the save file.</summary>
    public void SaveAllData()
    {
        Snapshot();
        for (int i = 0; i < _snapshot.Count; i++) SaveOne(_snapshot[i]);
        _snapshot.Clear();
        WriteFile();
    }

    /// <summary>Hands the stored records back to every registered persister whose type loads.</summary>
    public void LoadAllData()
    {
        Snapshot();
        for (int i = 0; i < _snapshot.Count; i++) Load(_snapshot[i]);
        _snapshot.Clear();
    }

    /// <summary>Stores one persister's record (when its type saves); the file is written at the next full save.</summary>
    public void Save(IDataPersister persister) => SaveOne(persister);

    /// <summary>Hands one persister its stored record, when its type loads and there is one. Returns true when it loaded.</summary>
    public bool Load(IDataPersister persister)
    {
        var settings = persister.GetDataSettings();
        if (settings is null || !settings.Loads || !_store.TryGetValue(settings.dataTag ?? "", out var record)) return false;
        try
        {
            persister.LoadData(record);
            return true;
        }
        catch (Exception ex)
        {
            // A record of the wrong kind (an edited file, a tag used twice) must not stop the other persisters.
            Report(LogLevel.Error, $"Could not load data '{settings.dataTag}' into {Describe(persister)}: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Forgets every stored record (a new game); the save file is rewritten at the next save.</summary>
    public void Clear() => _store.Clear();

    /// <summary>Writes the stored records to the save file now (when there is one). Returns false when it could not.</summary>
    public bool WriteFile()
    {
        if (_saveFilePath is null) return true;
        // Games without progress to keep leave no file behind.
        if (_store.Count == 0 && !File.Exists(_saveFilePath)) return true;
        foreach (var (tag, record) in _store)
        {
            if (!DataRecordCodec.CanWrite(record) && _reportedUnwritable.Add(tag))
                Report(LogLevel.Warning, $"Saved data '{tag}' holds a kind of value the save file cannot keep; it lasts until the game closes.");
        }
        try
        {
            AtomicFile.WriteAllText(_saveFilePath, DataRecordCodec.Write(_store));
            _writeFailed = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Every scene change saves: one warning until a write works again.
            if (!_writeFailed) Report(LogLevel.Warning, $"Could not write the save file {_saveFilePath}: {ex.Message}");
            _writeFailed = true;
            return false;
        }
    }

    /// <inheritdoc/>
    public override void BeforeSceneChange() => SaveAllData();

    /// <inheritdoc/>
    public override void AfterSceneChange(Scene loaded) => LoadAllData();

    private void SaveOne(IDataPersister persister)
    {
        var settings = persister.GetDataSettings();
        if (settings is null || !settings.Saves) return;
        if (string.IsNullOrEmpty(settings.dataTag))
        {
            Report(LogLevel.Warning, $"{Describe(persister)} has no data tag; its data is not saved.");
            return;
        }
        DataRecord record;
        try
        {
            record = persister.SaveData();
        }
        catch (Exception ex)
        {
            Report(LogLevel.Error, $"Could not save data '{settings.dataTag}' of {Describe(persister)}: {ex.GetType().Name}: {ex.Message}");
            return;
        }
        if (record is not null) _store[settings.dataTag] = record;
    }

    private void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > MaxSaveFileBytes)
                throw new InvalidDataException($"it holds {size / 1024} KB, more than the {MaxSaveFileBytes / 1024} KB a save may hold");
            var records = DataRecordCodec.Read(File.ReadAllText(path));
            foreach (var (tag, record) in records) _store[tag] = record;
        }
        catch (Exception ex) when (AtomicFile.IsReadFailure(ex))
        {
            Report(LogLevel.Warning, AtomicFile.SetAside(path) is { } bad
                ? $"The save file {path} could not be read ({AtomicFile.Describe(ex)}); kept it as {bad} and starting afresh."
                : $"The save file {path} could not be read ({AtomicFile.Describe(ex)}) nor moved aside; starting afresh.");
        }
    }

    private void Snapshot()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_persisters);
    }

    // This registry's own world, which need not be the current one.
    private void Report(LogLevel level, string text)
    {
        if (World is not null) World.LogBook.Write(level, text);
        else Log.Write(level, text);
    }

    private static string Describe(IDataPersister p) => p is Component c && c.SceneObject is not null ? $"'{c.SceneObject.Transform.Path}' ({c.GetType().Name})" : p.GetType().Name;
}
