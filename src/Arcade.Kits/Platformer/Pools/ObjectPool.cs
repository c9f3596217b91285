using Arcade.Engine;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>A pool of copies of one template, for things that come and go often (enemies, bullets). Each copy has a
/// record (<typeparamref name="TObject"/>) in <see cref="pool"/>, in creation order; copies are children of the
/// pool's object. <see cref="Pop"/> wakes the first sleeping record, making a new one when none sleeps, so the pool
/// grows without limit; <see cref="Push"/> puts one back to sleep. The pool starts with
/// <see cref="initialPoolCount"/> sleeping records, made before its first frame update.
/// <para>Derive as <c>class Spawner : ObjectPool&lt;Spawner, Record, Info&gt;</c> with
/// <c>class Record : PooledObject&lt;Spawner, Record, Info&gt;</c>; <typeparamref name="TInfo"/> is what a record
/// is woken with (a position, say).</para></summary>
public abstract class ObjectPool<TPool, TObject, TInfo> : Component
    where TPool : ObjectPool<TPool, TObject, TInfo>
    where TObject : PooledObject<TPool, TObject, TInfo>, new()
{
    /// <summary>What every pooled copy is spawned from.</summary>
    public SceneObject? template;

    /// <summary>Records made before the first frame update.</summary>
    public int initialPoolCount = 10;

    /// <summary>The records, in creation order.</summary>
    [RuntimeOnly] public List<TObject> pool = new();

    /// <inheritdoc/>
    protected override void OnStart()
    {
        for (int i = 0; i < initialPoolCount; i++) pool.Add(CreateNewPoolObject());
    }

    /// <summary>Makes a record: spawns a copy of <see cref="template"/> under the pool's object, marks it as in the
    /// pool, then calls its <see cref="PooledObject{TPool, TObject, TInfo}.SetReferences"/> and
    /// <see cref="PooledObject{TPool, TObject, TInfo}.Sleep"/>. The caller adds it to <see cref="pool"/>.</summary>
    protected TObject CreateNewPoolObject()
    {
        if (template is null) throw new InvalidOperationException($"The pool '{Name}' has no template.");
        var record = new TObject();
        record.Instance = SceneObject.Spawn(template, Transform);
        record.InPool = true;
        record.Pool = (TPool)this;
        record.SetReferences();
        record.Sleep();
        return record;
    }

    /// <summary>Takes the first sleeping record (or a new one), marks it as out and wakes it with <paramref name="info"/>.</summary>
    public virtual TObject Pop(TInfo info)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var record = pool[i];
            if (!record.InPool) continue;
            record.InPool = false;
            record.WakeUp(info);
            return record;
        }
        var made = CreateNewPoolObject();
        pool.Add(made);
        made.InPool = false;
        made.WakeUp(info);
        return made;
    }

    /// <summary>Takes a record back: marks it as in the pool and puts it to sleep.</summary>
    public virtual void Push(TObject poolObject)
    {
        ArgumentNullException.ThrowIfNull(poolObject);
        poolObject.InPool = true;
        poolObject.Sleep();
    }
}
