using Arcade.Engine;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>The record of one pooled copy: whether it sleeps in the pool, the copy's scene object and the owning
/// pool. By default waking activates the copy and sleeping deactivates it; records override the hooks to do more.</summary>
public abstract class PooledObject<TPool, TObject, TInfo>
    where TPool : ObjectPool<TPool, TObject, TInfo>
    where TObject : PooledObject<TPool, TObject, TInfo>, new()
{
    /// <summary>True while the record sleeps in its pool.</summary>
    public bool InPool { get; internal set; }

    /// <summary>The pooled copy.</summary>
    public SceneObject Instance { get; internal set; } = null!;

    /// <summary>The pool the record belongs to.</summary>
    public TPool Pool { get; internal set; } = null!;

    /// <summary>Called once, when the pool makes the record (before its first <see cref="Sleep"/>): fetch components here.</summary>
    protected internal virtual void SetReferences() { }

    /// <summary>The pool hands the record out.</summary>
    public virtual void WakeUp(TInfo info) => Instance.SetActive(true);

    /// <summary>The record is made, or goes back into the pool.</summary>
    public virtual void Sleep() => Instance.SetActive(false);

    /// <summary>Gives the record back to its pool.</summary>
    public virtual void ReturnToPool() => Pool.Push((TObject)this);
}
