using Arcade.Engine;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>The figures of the game in progress, for the results screen: the time played in the levels (time stands
/// still while paused, so the pause menu does not count), how often the hero died, and the levels played and the items
/// found (a key opening a door is used up, so what is held at the end does not tell what was found). They are kept
/// under <see cref="DataTag"/> in the persistent data registry, so they go from level to level and survive a quit;
/// START on the menu forgets them with the rest of the save. <see cref="LevelProgress"/> puts one in every level.</summary>
public class PlaythroughStats : Component, IDataPersister
{
    /// <summary>The tag of the record.</summary>
    public const string DataTag = "Playthrough";

    private readonly DataSettings _settings = new() { dataTag = DataTag, persistenceType = PersistenceType.ReadWrite };
    private readonly List<string> _seen = new();
    private readonly HashSet<string> _seenSet = new(StringComparer.Ordinal);
    private readonly Action<DamageDealer, HealthComponent> _onDie;
    private readonly Action _onItems;
    private HealthComponent? _hero;
    private InventoryController? _inventory;
    private double _time;
    private int _deaths;

    /// <summary>Most seconds of play a save is believed to hold (a thousand hours); more reads as this.</summary>
    public const double MaxTime = 3_600_000;

    /// <summary>Most deaths a save is believed to hold; more reads as this.</summary>
    public const int MaxDeaths = 1_000_000;

    /// <summary>Makes the figures of a new game.</summary>
    public PlaythroughStats()
    {
        _onDie = (_, _) => _deaths = Math.Min(MaxDeaths, _deaths + 1);
        _onItems = NoteItems;
    }

    /// <summary>Seconds played in the levels.</summary>
    public double Time => _time;

    /// <summary>How often the hero died.</summary>
    public int Deaths => _deaths;

    /// <summary>The names of the levels played and of the items found, in the order first met.</summary>
    public IReadOnlyList<string> Seen => _seen;

    /// <summary>The figures a save holds: time, deaths, and the levels and items met; zero or empty when it holds none.</summary>
    public static (double Time, int Deaths, IReadOnlyList<string> Seen) Read(PersistentDataRegistry registry)
    {
        if (registry.TryGetRecord(DataTag, out var record) && record is DataRecord<double, int, List<string>> r)
            return (CheckedTime(r.value0), CheckedDeaths(r.value1), r.value2 ?? []);
        return (0, 0, []);
    }

    /// <inheritdoc/>
    public DataSettings GetDataSettings() => _settings;

    /// <inheritdoc/>
    public void SetDataSettings(string dataTag, PersistenceType persistenceType)
    {
        _settings.dataTag = dataTag;
        _settings.persistenceType = persistenceType;
    }

    /// <inheritdoc/>
    public DataRecord SaveData() => new DataRecord<double, int, List<string>>(_time, _deaths, new List<string>(_seen));

    /// <inheritdoc/>
    public void LoadData(DataRecord data)
    {
        if (data is not DataRecord<double, int, List<string>> r) return;
        _time = CheckedTime(r.value0);
        _deaths = CheckedDeaths(r.value1);
        _seen.Clear();
        _seenSet.Clear();
        if (r.value2 is not null) foreach (string name in r.value2) Note(name);
        Note(SceneObject.Scene?.Name);
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => PersistentDataRegistry.Instance.Register(this);

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        PersistentDataRegistry.Instance.Unregister(this);
        _hero?.OnDie.RemoveListener(_onDie);
        _hero = null;
        if (_inventory is not null) _inventory.KeysChanged -= _onItems;
        _inventory = null;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Note(SceneObject.Scene?.Name);
        var player = Find.Component<PlayerCharacter>();
        _hero = player?.GetComponent<HealthComponent>();
        _hero?.OnDie.AddListener(_onDie);
        _inventory = player?.GetComponent<InventoryController>();
        if (_inventory is not null)
        {
            _inventory.KeysChanged += _onItems;
            NoteItems();
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => _time = Math.Min(MaxTime, _time + Clock.Delta);

    private void NoteItems()
    {
        if (_inventory is null) return;
        foreach (var item in _inventory.Items) Note(item);
    }

    private void Note(string? name)
    {
        if (!string.IsNullOrEmpty(name) && _seenSet.Add(name)) _seen.Add(name);
    }

    // An edited file may hold anything: negative, not-a-number and absurd figures are not carried on.
    private static double CheckedTime(double seconds) => double.IsNaN(seconds) ? 0 : Math.Clamp(seconds, 0, MaxTime);

    private static int CheckedDeaths(int deaths) => Math.Clamp(deaths, 0, MaxDeaths);
}
