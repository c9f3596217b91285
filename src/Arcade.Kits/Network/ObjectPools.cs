using System.Numerics;
using Arcade.Engine;

namespace Arcade.Kits.Network;

/// <summary>The sleeping copies of one side's pooled networked objects and effects, per template: made silently before
/// play, woken for a spawn, put back to sleep when they leave play; a scene change forgets them with its objects.</summary>
internal sealed class ObjectPools
{
    private readonly NetworkSystem _system;
    private readonly Dictionary<SceneObject, List<NetworkIdentity>> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, List<PooledEffect>> _effects = new(ReferenceEqualityComparer.Instance);

    public ObjectPools(NetworkSystem system) => _system = system;

    /// <summary>Copies made from templates (not woken from a pool) since the side started.</summary>
    public long Copied { get; set; }

    private World World => _system.World;

    /// <summary>Wakes a sleeping copy of the effect, or makes one; either plays at <paramref name="position"/>.</summary>
    public SceneObject SpawnEffect(SceneObject template, PooledEffect kind, Vector3 position)
    {
        var sleeping = EffectPool(template, kind);
        while (sleeping.Count > 0)
        {
            var fx = sleeping[^1];
            sleeping.RemoveAt(sleeping.Count - 1);
            if (!fx.IsAlive || fx.IsDestroyRequested) continue;
            fx.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            fx.SceneObject.SetActive(true);
            return fx.SceneObject;
        }
        var copy = World.Spawn(template, position, Quaternion.Identity);
        Copied++;
        WokenCopy.Warm(copy);
        var effect = copy.GetComponent<PooledEffect>()!;
        effect._system = _system;
        effect._template = template;
        return copy;
    }

    /// <summary>Fills the pool of a pooled networked object or a pooled effect now, if this scene has none yet.</summary>
    public void Prepare(SceneObject template)
    {
        if (template.GetComponent<NetworkIdentity>() is { pooled: true } identity) Pool(template, identity);
        else if (template.GetComponent<PooledEffect>() is { } effect) EffectPool(template, effect);
    }

    /// <summary>An effect that has played out goes back to sleep.</summary>
    public void Recycle(PooledEffect effect)
    {
        if (effect._template is null) return;
        if (!_effects.TryGetValue(effect._template, out var sleeping)) _effects[effect._template] = sleeping = new List<PooledEffect>();
        effect.SceneObject.SetActive(false);
        sleeping.Add(effect);
    }

    /// <summary>A pooled object that left play (already forgotten by id) sleeps until the next spawn of its template.</summary>
    public void PutToSleep(NetworkIdentity identity)
    {
        var obj = identity.SceneObject;
        obj.SetActive(false);
        var template = identity._template;
        if (template is null || !obj.IsAlive || obj.IsDestroyRequested) return;
        if (!_objects.TryGetValue(template, out var sleeping)) _objects[template] = sleeping = new List<NetworkIdentity>();
        sleeping.Add(identity);
    }

    /// <summary>A sleeping copy of <paramref name="template"/>, or null when none is left.</summary>
    public NetworkIdentity? TakeSleeping(SceneObject template, NetworkIdentity kind)
    {
        var sleeping = Pool(template, kind);
        while (sleeping.Count > 0)
        {
            var identity = sleeping[^1];
            sleeping.RemoveAt(sleeping.Count - 1);
            if (identity.IsAlive && !identity.IsDestroyRequested) return identity;
        }
        return null;
    }

    /// <summary>Forgets every sleeping copy: they belong to the scene they were made in.</summary>
    public void Clear()
    {
        _objects.Clear();
        _effects.Clear();
    }

    private List<NetworkIdentity> Pool(SceneObject template, NetworkIdentity kind)
    {
        if (!_objects.TryGetValue(template, out var sleeping))
        {
            // Listed first: making the copies may prepare other pools, this one included.
            _objects[template] = sleeping = new List<NetworkIdentity>(Math.Max(16, kind.prefill * 2));
            for (int i = 0; i < kind.prefill; i++)
            {
                // Created now, silently, and put to sleep at once.
                var copy = ObjectCopier.CopyTree(template);
                var made = copy.GetComponent<NetworkIdentity>()!;
                made._template = template;
                made.CollectBehaviours();
                MakeAsleep(copy);
                sleeping.Add(made);
            }
        }
        return sleeping;
    }

    private List<PooledEffect> EffectPool(SceneObject template, PooledEffect kind)
    {
        if (_effects.TryGetValue(template, out var sleeping)) return sleeping;
        _effects[template] = sleeping = new List<PooledEffect>(Math.Max(16, kind.prefill * 2));
        for (int i = 0; i < kind.prefill; i++) sleeping.Add(MakeSleepingEffect(template));
        return sleeping;
    }

    // Created silently at the first spawn of the effect (a shake it makes coincides with that one's) and put to sleep.
    private PooledEffect MakeSleepingEffect(SceneObject template)
    {
        var copy = ObjectCopier.CopyTree(template);
        var effect = copy.GetComponent<PooledEffect>()!;
        effect._system = _system;
        effect._template = template;
        MakeAsleep(copy);
        return effect;
    }

    // A copy for a pool is created (its components set up, its particle stores grown) without a sound, then sleeps.
    private void MakeAsleep(SceneObject copy)
    {
        WokenCopy.SetSoundsEnabled(copy, false);
        World.AddObject(copy);
        Copied++;
        WokenCopy.Warm(copy);
        copy.SetActive(false);
        WokenCopy.SetSoundsEnabled(copy, true);
    }
}
