using System.Numerics;
using Arcade.Engine;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>A pool of bullets of one template, taken at a 2D position. There is one pool per template:
/// <see cref="GetObjectPool(SceneObject, int)"/> answers the pool already made for a template (a placed one included) or makes one.</summary>
public sealed class BulletPool : ObjectPool<BulletPool, BulletObject, Vector2>
{
    /// <summary>Bullets a pool made by <see cref="GetObjectPool(SceneObject, int)"/> starts with.</summary>
    public const int DefaultInitialCount = 8;

    // Pools of the running world by template; a pool that was destroyed no longer answers.
    private static readonly Dictionary<SceneObject, BulletPool> Pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>A pool with <see cref="DefaultInitialCount"/> bullets unless the scene says otherwise.</summary>
    public BulletPool() => initialPoolCount = DefaultInitialCount;

    /// <summary>The pool for the template that carries <paramref name="template"/>; see <see cref="GetObjectPool(SceneObject, int)"/>.</summary>
    public static BulletPool GetObjectPool(Bullet template, int initialPoolCount = DefaultInitialCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        return GetObjectPool(template.SceneObject, initialPoolCount);
    }

    /// <summary>The pool for <paramref name="template"/>, made (with <paramref name="initialPoolCount"/> bullets,
    /// on an object of its own) when there is none yet.</summary>
    public static BulletPool GetObjectPool(SceneObject template, int initialPoolCount = DefaultInitialCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Pools.TryGetValue(template, out var found) && found.IsAlive && found.SceneObject.World == World.Current) return found;
        var holder = SceneObject.Create("BulletPool " + template.Name);
        var pool = holder.AddComponent<BulletPool>();
        pool.template = template;
        pool.initialPoolCount = initialPoolCount;
        Pools[template] = pool;
        return pool;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        // A pool placed in the scene serves its template unless a live pool already does.
        if (template is null) return;
        if (!Pools.TryGetValue(template, out var known) || !known.IsAlive || known.SceneObject.World != World.Current) Pools[template] = this;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (template is not null && Pools.TryGetValue(template, out var known) && known == this) Pools.Remove(template);
    }
}
