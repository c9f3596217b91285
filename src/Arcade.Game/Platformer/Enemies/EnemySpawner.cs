using System.Collections;
using System.Numerics;
using Arcade.Engine;
using Arcade.Kits.Platformer.Persistence;
using Arcade.Kits.Platformer.Pools;

namespace Arcade.Game.Platformer.Enemies;

/// <summary>Produces enemies from one template: at most <see cref="concurrentEnemiesToBeSpawned"/> alive at once, each
/// at a random point of a line <see cref="spawnArea"/> long centred on the spawner along its right direction; a death
/// is refilled one enemy at a time after <see cref="spawnDelay"/>, until <see cref="totalEnemiesToBeSpawned"/> have been
/// produced. Dead enemies return to the pool after <see cref="removalDelay"/> and are reused. The number produced so far
/// is kept by the persistent data registry, so an exhausted spawner stays exhausted.</summary>
public sealed class EnemySpawner : ObjectPool<EnemySpawner, Enemy, Vector2>, IDataPersister
{
    /// <summary>Enemies produced over the spawner's whole life, saved progress included.</summary>
    public int totalEnemiesToBeSpawned;

    /// <summary>Largest number of its enemies alive at once.</summary>
    public int concurrentEnemiesToBeSpawned;

    /// <summary>Length of the spawn line in world units, default 1: enemies appear spread along it.</summary>
    public float spawnArea = 1f;

    /// <summary>Seconds before each refill, default 0.</summary>
    public float spawnDelay;

    /// <summary>Seconds a dead enemy stays before it returns to the pool, default 0.</summary>
    public float removalDelay;

    /// <summary>In world units, default 0. When above 0, a refill due while the hero is nearer than this (across)
    /// waits until it has gone further, so a new enemy never appears on the hero or behind it in view; 0 refills on
    /// time wherever it is.</summary>
    public float holdWhileHeroWithin;

    /// <summary>How the registry stores this spawner's count.</summary>
    public DataSettings dataSettings = new();

    private int m_TotalSpawnedEnemyCount;
    private int m_CurrentSpawnedEnemyCount;
    private Routine? m_SpawnTimerRoutine;
    private WaitSeconds? m_SpawnWait;

    /// <summary>Enemies produced so far (the persisted value).</summary>
    public int TotalSpawnedEnemyCount => m_TotalSpawnedEnemyCount;

    /// <summary>Enemies of this spawner alive now.</summary>
    public int CurrentSpawnedEnemyCount => m_CurrentSpawnedEnemyCount;

    /// <summary>True while the refill routine runs.</summary>
    public bool IsRefilling => m_SpawnTimerRoutine is { IsRunning: true };

    /// <inheritdoc/>
    protected override void OnEnabled() => PersistentDataRegistry.Instance.Register(this);

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        PersistentDataRegistry.Instance.Unregister(this);
        // Deactivating the object ends the refill routine, so its handle goes and the next return starts a new one;
        // disabling only this component leaves the routine running, and a second one would pass the concurrent limit.
        if (m_SpawnTimerRoutine is { IsRunning: false }) m_SpawnTimerRoutine = null;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        base.OnStart();
        int n = Math.Min(totalEnemiesToBeSpawned - m_TotalSpawnedEnemyCount, concurrentEnemiesToBeSpawned);
        for (int i = 0; i < n; i++) Pop(SpawnPoint());
        // Saved progress files count the configured number, also when fewer were spawned.
        m_TotalSpawnedEnemyCount += concurrentEnemiesToBeSpawned;
        m_CurrentSpawnedEnemyCount = n;
        m_SpawnWait = new WaitSeconds(spawnDelay);
    }

    /// <summary>Takes a returning enemy back and starts the refill.</summary>
    public override void Push(Enemy poolObject)
    {
        base.Push(poolObject);
        m_CurrentSpawnedEnemyCount -= 1;
        StartSpawnTimer();
    }

    /// <summary>Starts the refill routine unless it runs already.</summary>
    private void StartSpawnTimer()
    {
        // A handle whose routine has ended (its object was switched off meanwhile) no longer blocks a new refill.
        if (m_SpawnTimerRoutine is { IsRunning: true }) return;
        // The routine runs at once up to its first wait and may end there (nothing left to spawn): keep no handle then.
        var routine = StartRoutine(SpawnTimer());
        m_SpawnTimerRoutine = routine.IsRunning ? routine : null;
    }

    private IEnumerator SpawnTimer()
    {
        while (true)
        {
            if (m_CurrentSpawnedEnemyCount >= concurrentEnemiesToBeSpawned || m_TotalSpawnedEnemyCount >= totalEnemiesToBeSpawned)
            {
                m_SpawnTimerRoutine = null;
                yield break;
            }
            yield return m_SpawnWait ??= new WaitSeconds(spawnDelay);
            while (HeroNear()) yield return null;
            Pop(SpawnPoint());
            m_TotalSpawnedEnemyCount += 1;
            m_CurrentSpawnedEnemyCount += 1;
        }
    }

    private bool HeroNear()
    {
        if (holdWhileHeroWithin <= 0f) return false;
        var hero = Hero.PlayerCharacter.PlayerInstance;
        if (hero is null || !hero.SceneObject.ActiveInHierarchy) return false;
        return MathF.Abs(hero.Transform.Position.X - Transform.Position.X) < holdWhileHeroWithin;
    }

    private Vector2 SpawnPoint()
    {
        float r = GameRandom.Range(-spawnArea / 2f, spawnArea / 2f);
        var p = Transform.Position + Transform.Right * r;
        return new Vector2(p.X, p.Y);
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
    public DataRecord SaveData() => new DataRecord<int>(m_TotalSpawnedEnemyCount);

    /// <inheritdoc/>
    public void LoadData(DataRecord data) => m_TotalSpawnedEnemyCount = ((DataRecord<int>)data).value;
}
