using Arcade.Engine;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

/// <summary>A networked test object: two synchronised numbers and a record of what arrived on a client.</summary>
public sealed class Probe : NetworkBehaviour
{
    private readonly SyncInt _a;
    private readonly SyncInt _b;

    public Probe()
    {
        _a = Sync(new SyncInt());
        _b = Sync(new SyncInt());
    }

    public int A { get => _a.Value; set => _a.Value = value; }

    public int B { get => _b.Value; set => _b.Value = value; }

    public int SyncCount { get; private set; }

    public bool DestroyedWithEffect { get; private set; }

    protected internal override void OnSynced() => SyncCount++;

    protected internal override void OnNetworkDestroy(bool withEffect) => DestroyedWithEffect |= withEffect;

    /// <summary>Times this copy was woken from a pool for a new spawn.</summary>
    public int Wakes { get; private set; }

    protected internal override void OnNetworkReset()
    {
        Wakes++;
        DestroyedWithEffect = false;
        SyncCount = 0;
    }

    /// <summary>A detached template named <paramref name="name"/>.</summary>
    public static SceneObject Template(string name = "Probe", bool pooled = false)
    {
        var t = new SceneObject(name);
        t.AddComponent<NetworkIdentity>().pooled = pooled;
        t.AddComponent<Probe>();
        return t;
    }
}
