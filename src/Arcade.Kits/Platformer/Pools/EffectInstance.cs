using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>One pooled copy of an effect. Waking it activates its object, starts its particle systems, replays its
/// animation from the start and plays its sound; sleeping stops them and deactivates the object. Instances order by
/// <see cref="expiryTime"/>, so a priority queue of them gives the next to expire first.</summary>
public sealed class EffectInstance : IComparable<EffectInstance>
{
    private readonly List<ParticleSystem> _particles = new();
    private readonly AnimationController? _animation;
    private readonly AudioSource? _audio;

    internal EffectInstance(EffectPool pool, SceneObject instance)
    {
        this.pool = pool;
        this.instance = instance;
        instance.GetComponentsInChildren(_particles, includeInactive: true);
        _animation = instance.GetComponentInChildren<AnimationController>(includeInactive: true);
        _audio = instance.GetComponentInChildren<AudioSource>(includeInactive: true);
    }

    /// <summary>Game time at which the instance should go back to sleep.</summary>
    public float expiryTime;

    /// <summary>The transform the instance follows while it plays, or null.</summary>
    public Transform? parent;

    /// <summary>The pool the instance belongs to.</summary>
    public readonly EffectPool pool;

    /// <summary>The instance's object.</summary>
    public readonly SceneObject instance;

    /// <summary>The instance's transform.</summary>
    public Transform transform => instance.Transform;

    /// <summary>True while the instance sleeps in its pool.</summary>
    public bool InPool { get; internal set; }

    /// <summary>Sets the instance's position relative to its pool's object.</summary>
    public void SetPosition(Vector3 localPosition) => instance.Transform.LocalPosition = localPosition;

    internal void WakeUp()
    {
        instance.SetActive(true);
        for (int i = 0; i < _particles.Count; i++) _particles[i].Play();
        if (_animation is not null)
        {
            var current = _animation.GetCurrentStateInfo(0);
            if (current.IsValid) _animation.Play(current.shortNameHash, 0, 0f);
        }
        _audio?.Play();
    }

    internal void Sleep()
    {
        for (int i = 0; i < _particles.Count; i++) _particles[i].Stop(clear: true);
        _audio?.Stop();
        parent = null;
        instance.SetActive(false);
    }

    /// <summary>Orders by expiry time: -1 when this one expires first, 0 when together, 1 when later.</summary>
    public int CompareTo(EffectInstance? other) => other is null ? 1 : expiryTime.CompareTo(other.expiryTime);
}
