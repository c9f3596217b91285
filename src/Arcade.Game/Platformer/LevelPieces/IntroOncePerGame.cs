using Arcade.Engine;
using Arcade.Kits.Platformer.Persistence;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>Plays a level's intro when the level starts, once per game: when the intro has ended (played out or
/// skipped) the save remembers it, so coming back to the level (CONTINUE, RESTART LEVEL) starts where the intro ends,
/// with no cut-scene. A new game forgets the save, and the intro plays again. Its director must not play on start.</summary>
public sealed class IntroOncePerGame : Component, IDataPersister
{
    /// <summary>The intro's director (this object's when not set).</summary>
    public TimelineDirector? director;

    /// <summary>Where the save keeps the fact that this game has seen the intro.</summary>
    public DataSettings dataSettings = new() { dataTag = "IntroSeen", persistenceType = PersistenceType.ReadWrite };

    [RuntimeOnly] private TimelineDirector? _director;
    [RuntimeOnly] private bool _seen;

    /// <summary>True once this game has seen the intro.</summary>
    public bool Seen => _seen;

    protected override void OnStart()
    {
        _director = director ?? GetComponent<TimelineDirector>();
        if (_director is null)
        {
            Log.Error($"{Name}: no director with the intro");
            return;
        }
        var registry = PersistentDataRegistry.Instance;
        _seen = registry.TryGetRecord(dataSettings.dataTag, out var record) && record is DataRecord<bool> { value: true };
        _director.onFinished.AddListener(Remember);
        _director.Play();
        // Seen already: straight to its last frame, as a skip would leave it (everyone in place, the controls back).
        if (_seen) _director.SkipToEnd();
    }

    protected override void OnDestroyed() => _director?.onFinished.RemoveListener(Remember);

    private void Remember()
    {
        if (_seen) return;
        _seen = true;
        PersistentDataRegistry.Instance.Save(this);
    }

    /// <inheritdoc/>
    public DataSettings GetDataSettings() => dataSettings;

    /// <inheritdoc/>
    public void SetDataSettings(string dataTag, PersistenceType persistenceType)
    {
        dataSettings.dataTag = dataTag;
        dataSettings.persistenceType = persistenceType;
    }

    /// <inheritdoc/>
    public DataRecord SaveData() => new DataRecord<bool>(_seen);

    /// <inheritdoc/>
    public void LoadData(DataRecord data) => _seen = data is DataRecord<bool> { value: true };
}
