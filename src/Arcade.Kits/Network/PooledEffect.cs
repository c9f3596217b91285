using Arcade.Engine;

namespace Arcade.Kits.Network;

/// <summary>An effect (an explosion) that plays for <see cref="lifetime"/> seconds. Spawned through
/// <see cref="NetworkSystem.SpawnEffect"/> it then goes back to sleep in that side's pool and plays again, sounds and
/// particles from the start, when it is woken for the next one; spawned any other way it is destroyed.</summary>
public sealed class PooledEffect : Component
{
    /// <summary>Seconds from waking until it sleeps (or is destroyed).</summary>
    public float lifetime = 2.5f;

    /// <summary>Sleeping copies made the first time the effect is spawned in a scene.</summary>
    public int prefill;

    internal NetworkSystem? _system;
    internal SceneObject? _template;
    private double _until;
    internal bool _woken;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _until = SceneObject.World!.TimeState.GameTime + lifetime;
        // A woken copy plays again from the start; a new one plays by itself.
        if (_woken) WokenCopy.Restart(SceneObject);
        _woken = true;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (SceneObject.World!.TimeState.GameTime < _until) return;
        if (_system is not null && _template is not null && _system.World == SceneObject.World) _system.Recycle(this);
        else SceneObject.Destroy(SceneObject);
    }
}
