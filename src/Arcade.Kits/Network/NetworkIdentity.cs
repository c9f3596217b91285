using Arcade.Engine;

namespace Arcade.Kits.Network;

/// <summary>Makes an object networked: the server spawns it on every client by its template's name and a network id,
/// replicates its <see cref="NetworkBehaviour"/>s and its name, and removes it everywhere when it is destroyed.</summary>
public sealed class NetworkIdentity : Component
{
    /// <summary>Set on templates of things that come and go often (bullets, rocks): a copy that goes is put to sleep
    /// and woken for the next spawn of its template, on the host and on every client, instead of being destroyed and
    /// copied again.</summary>
    public bool pooled;

    /// <summary>For a pooled template: sleeping copies made the first time it is spawned in a scene, so that the
    /// pool seldom has to grow during play.</summary>
    public int prefill;

    /// <summary>Set on a player's own object (a ship): its owner's view is centred on it, and objects whose
    /// <see cref="NetworkTransform.farDistance"/> it is beyond reach that player at a lower rate.</summary>
    public bool viewpoint;

    internal SceneObject? _template;
    internal double _despawnAt = double.PositiveInfinity;
    internal bool _timed;     // listed for a timed removal

    internal readonly List<NetworkBehaviour> _behaviours = new(4);
    internal NetworkSystem? _system;
    internal string _sentName = "";
    internal bool _announced;
    internal bool _destroyEffect;
    internal bool _destroyNotified;

    /// <summary>The network id (0 until the server has spawned it).</summary>
    public uint NetId { get; internal set; }

    /// <summary>The name of the template it was spawned from.</summary>
    public string TemplateName { get; internal set; } = "";

    /// <summary>The player who owns it (0: the server's own).</summary>
    public int OwnerId { get; internal set; }

    /// <summary>True on the host, false on a client's copy.</summary>
    public bool IsServer { get; internal set; } = true;

    /// <summary>True while the object is in play under a network system (false once it is gone or asleep in its pool).</summary>
    public bool IsSpawned => _system is not null && IsAlive;

    /// <summary>The behaviours in the order they replicate.</summary>
    public IReadOnlyList<NetworkBehaviour> Behaviours => _behaviours;

    internal void CollectBehaviours()
    {
        _behaviours.Clear();
        SceneObject.GetComponents(_behaviours);
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i]._identity = this;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => _system?.Forget(this);
}
