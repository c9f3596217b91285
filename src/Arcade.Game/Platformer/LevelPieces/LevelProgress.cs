using Arcade.Engine;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>Remembers the level the player has reached: once the level scene has started, it stores its scene's name
/// under <see cref="DataTag"/> in the persistent data registry and writes the save file, so "Continue" on the menu
/// comes back here after the game was quit. It only writes; the menu reads the record. Put on the level's object, it
/// also gives the pieces the map places that keep data (spawners, doors) tags that are the same in every run, so their
/// saved state finds them again after a restart. It also brings the level its <see cref="PlaythroughStats"/>.</summary>
public class LevelProgress : Component, IDataPersister
{
    /// <summary>The tag of the record naming the level reached.</summary>
    public const string DataTag = "LevelReached";

    private readonly DataSettings _settings = new() { dataTag = DataTag, persistenceType = PersistenceType.WriteOnly };

    /// <summary>The level's scene name (the scene this object is in).</summary>
    public string LevelName => SceneObject.Scene?.Name ?? "";

    /// <summary>The level the save names, or null when there is none (a new game).</summary>
    public static string? Reached(PersistentDataRegistry registry)
        => registry.TryGetRecord(DataTag, out var record) && record is DataRecord<string> { value.Length: > 0 } named ? named.value : null;

    /// <inheritdoc/>
    public DataSettings GetDataSettings() => _settings;

    /// <inheritdoc/>
    public void SetDataSettings(string dataTag, PersistenceType persistenceType)
    {
        _settings.dataTag = dataTag;
        _settings.persistenceType = persistenceType;
    }

    /// <inheritdoc/>
    public DataRecord SaveData() => new DataRecord<string>(LevelName);

    /// <inheritdoc/>
    public void LoadData(DataRecord data) { }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        var found = new List<Component>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        string level = LevelName;
        foreach (var component in found)
        {
            if (component is not IDataPersister persister || component == this) continue;
            var settings = persister.GetDataSettings();
            var p = component.Transform.Position;
            persister.SetDataSettings(StableTag(level, component.SceneObject.Name, p.X, p.Y), settings.persistenceType);
        }
        // Added after the pieces are tagged: its record is the game's, not this level's.
        if (GetComponent<PlaythroughStats>() is null) SceneObject.AddComponent<PlaythroughStats>();
        if (GetComponent<Records.LevelTimer>() is null) SceneObject.AddComponent<Records.LevelTimer>();
    }

    /// <summary>The tag of a piece the map placed: the level, the piece's name and where it stands, which a shipped map
    /// keeps from run to run.</summary>
    public static string StableTag(string level, string name, float x, float y)
        => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{level}/{name}@{x:0.##},{y:0.##}");

    /// <inheritdoc/>
    protected override void OnEnabled() => PersistentDataRegistry.Instance.Register(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => PersistentDataRegistry.Instance.Unregister(this);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // The effects and their pools are made with the level, not at its first hit or footstep in play.
        _ = Effects.VFXController.Instance;
        if (LevelName.Length == 0) return;
        var registry = PersistentDataRegistry.Instance;
        registry.Save(this);
        registry.WriteFile();
    }
}
