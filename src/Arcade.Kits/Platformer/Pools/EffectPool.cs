using Arcade.Engine;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>A pool of instances of one effect template, children of the pool's object. It makes
/// <see cref="initialCount"/> sleeping instances before its first frame update; <see cref="Take"/> wakes the first
/// sleeping one in creation order (or a new one), <see cref="Put"/> puts one back to sleep.</summary>
public sealed class EffectPool : Component
{
    /// <summary>What every instance is spawned from.</summary>
    public SceneObject? template;

    /// <summary>Instances made before the first frame update.</summary>
    public int initialCount = 2;

    [RuntimeOnly] private readonly List<EffectInstance> _instances = new();
    [RuntimeOnly] private bool _filled;

    /// <summary>Number of instances made so far.</summary>
    public int Count => _instances.Count;

    /// <summary>The instance at <paramref name="index"/> in creation order.</summary>
    public EffectInstance this[int index] => _instances[index];

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (_filled) return;
        _filled = true;
        for (int i = 0; i < initialCount; i++) _instances.Add(Make());
    }

    /// <summary>Wakes and returns the first sleeping instance, making one when none sleeps.</summary>
    public EffectInstance Take()
    {
        for (int i = 0; i < _instances.Count; i++)
        {
            var fx = _instances[i];
            if (!fx.InPool) continue;
            fx.InPool = false;
            fx.WakeUp();
            return fx;
        }
        var made = Make();
        _instances.Add(made);
        made.InPool = false;
        made.WakeUp();
        return made;
    }

    /// <summary>Puts <paramref name="instance"/> back to sleep.</summary>
    public void Put(EffectInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance.pool != this) throw new ArgumentException("The effect instance belongs to another pool.", nameof(instance));
        if (instance.InPool) return;
        instance.InPool = true;
        instance.Sleep();
    }

    private EffectInstance Make()
    {
        if (template is null) throw new InvalidOperationException($"The effect pool '{Name}' has no template.");
        var fx = new EffectInstance(this, SceneObject.Spawn(template, Transform)) { InPool = true };
        fx.Sleep();
        return fx;
    }
}
