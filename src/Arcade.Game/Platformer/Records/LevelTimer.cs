using Arcade.Engine;
using Arcade.Engine.Levels;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Platformer.Records;

/// <summary>Times the level: game time in physics steps (none run while paused, so the pause menu does not count) from
/// the moment the player first has control to the moment the hero enters an exit. The finished time goes to the
/// <see cref="RecordBook"/> (a better one becomes the best, with its run as the ghost, and is uploaded to the level's
/// times board) and to the progress save under <see cref="DataTag"/>, where the results screen adds up the game.
/// It brings the level its <see cref="GhostRunner"/>.</summary>
[CallOrder(200)] // after the character mover, so each step notes where the hero ended up
public sealed class LevelTimer : Component, IDataPersister
{
    /// <summary>The tag of the record of this game's level times.</summary>
    public const string DataTag = "LevelTimes";

    /// <summary>The name the level's records go by; empty: its scene's name.</summary>
    public string level = "";

    [RuntimeOnly] private readonly DataSettings _settings = new() { dataTag = DataTag, persistenceType = PersistenceType.ReadWrite };
    [RuntimeOnly] private readonly List<string> _levels = new();
    [RuntimeOnly] private readonly List<int> _hundredths = new();
    [RuntimeOnly] private TransitionPoint[] _exits = [];
    [RuntimeOnly] private Action? _onExit;
    [RuntimeOnly] private GhostRunner? _ghost;
    [RuntimeOnly] private int _steps;
    [RuntimeOnly] private double _seconds;

    /// <summary>Whether the clock runs (control was gained and no exit was reached yet).</summary>
    public bool Running { get; private set; }

    /// <summary>Whether the hero reached an exit.</summary>
    public bool Finished { get; private set; }

    /// <summary>Seconds timed so far.</summary>
    public double Seconds => _seconds;

    /// <summary>Physics steps timed so far.</summary>
    public int Steps => _steps;

    /// <summary>The level's scene name.</summary>
    public string LevelName => level.Length > 0 ? level : SceneObject.Scene?.Name ?? "";

    /// <summary>The ghost of this level.</summary>
    public GhostRunner? Ghost => _ghost;

    /// <summary>What the last finish gave: the best before it and whether it beat it.</summary>
    public (double? Previous, bool NewBest) Result { get; private set; }

    /// <summary>Raised once when the hero reaches an exit, after the time was noted.</summary>
    public event Action<LevelTimer>? Completed;

    /// <summary>The level times of the game in progress, in hundredths, by level, as the save holds them.</summary>
    public static IReadOnlyDictionary<string, int> GameTimes(PersistentDataRegistry registry)
    {
        var times = new Dictionary<string, int>(StringComparer.Ordinal);
        if (registry.TryGetRecord(DataTag, out var record) && record is DataRecord<List<string>, List<int>> r && r.value0 is not null && r.value1 is not null)
            for (int i = 0; i < Math.Min(r.value0.Count, r.value1.Count); i++)
                if (r.value1[i] >= 0) times[r.value0[i]] = r.value1[i];
        return times;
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
    public DataRecord SaveData() => new DataRecord<List<string>, List<int>>(new List<string>(_levels), new List<int>(_hundredths));

    /// <inheritdoc/>
    public void LoadData(DataRecord data)
    {
        if (data is not DataRecord<List<string>, List<int>> r || r.value0 is null || r.value1 is null) return;
        _levels.Clear();
        _hundredths.Clear();
        for (int i = 0; i < Math.Min(r.value0.Count, r.value1.Count); i++)
        {
            _levels.Add(r.value0[i]);
            _hundredths.Add(r.value1[i]);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => PersistentDataRegistry.Instance.Register(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => PersistentDataRegistry.Instance.Unregister(this);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var hero = PlayerCharacter.PlayerInstance;
        var book = RecordBook.Instance;
        var ghostObject = SceneObject.Create("Ghost", Transform);
        _ghost = ghostObject.AddComponent<GhostRunner>();
        _ghost.Prepare(hero, book.ShowGhost ? book.GhostOf(LevelName) : null);

        var found = new List<TransitionPoint>();
        (Find.Component<Level>()?.SceneObject ?? SceneObject).GetComponentsInChildren(found, true);
        _exits = found.ToArray();
        _onExit = Finish;
        foreach (var exit in _exits) exit.OnTransition.AddListener(_onExit);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (_onExit is null) return;
        foreach (var exit in _exits)
            if (exit.IsAlive) exit.OnTransition.RemoveListener(_onExit);
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (Finished) return;
        if (!Running)
        {
            if (PlayerInput.Instance is not { HaveControl: true }) return;
            Running = true;
        }
        _ghost?.Step(_steps, record: true);
        _steps++;
        _seconds += Clock.StepLength;
    }

    /// <summary>The hero reached an exit: the clock stops and the time is noted.</summary>
    public void Finish()
    {
        if (Finished || !Running) return;
        Finished = true;
        Running = false;
        _ghost?.Hide();
        var book = RecordBook.Instance;
        // Steps add up in single precision; the clock is kept to the millisecond.
        _seconds = Math.Round(_seconds, 3);
        Result = book.FinishLevel(LevelName, _seconds, _ghost?.Recording);
        int at = _levels.IndexOf(LevelName);
        if (at < 0)
        {
            _levels.Add(LevelName);
            _hundredths.Add(TimeText.Hundredths(_seconds));
        }
        else _hundredths[at] = TimeText.Hundredths(_seconds);
        PersistentDataRegistry.Instance.Save(this);
        Log.Info($"{LevelName} finished in {TimeText.Format(_seconds)}" + (Result.NewBest ? " (new best)" : ""));
        if (Result.NewBest && book.UploadTimes) TimesUpload.Send(LevelName, book.PlayerName, TimeText.Hundredths(_seconds));
        LevelTimeBanner.Show(_seconds, Result.Previous, Result.NewBest);
        Completed?.Invoke(this);
    }
}
