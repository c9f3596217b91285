using Arcade.Engine;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>A component of a networked object. Its <see cref="SyncValue"/>s, registered with <see cref="Sync{T}"/>
/// when it is created, are owned by the server and copied to every client; only the changed ones travel, flagged in a
/// bit mask. Subclasses ask <see cref="IsServer"/> before running the game's rules.</summary>
public abstract class NetworkBehaviour : Component
{
    /// <summary>Most values one behaviour may synchronise (one bit each in the change mask).</summary>
    public const int MaxValues = 32;

    private readonly List<SyncValue> _values = new(4);
    internal uint _dirty;
    internal NetworkIdentity? _identity;

    /// <summary>The object's network identity (null while the object is not networked).</summary>
    public NetworkIdentity? Identity => _identity ??= SceneObject?.GetComponent<NetworkIdentity>();

    /// <summary>True on the host, and for objects that are not networked (a single-player world is its own server).</summary>
    public bool IsServer => Identity?.IsServer ?? true;

    /// <summary>The player who owns the object (0: the server's own).</summary>
    public int OwnerId => Identity?.OwnerId ?? 0;

    /// <summary>Registers a synchronised value; call it from a field initialiser, once per value, in a fixed order.</summary>
    protected T Sync<T>(T value) where T : SyncValue
    {
        if (_values.Count >= MaxValues) throw new InvalidOperationException($"{GetType().Name} synchronises more than {MaxValues} values.");
        value._owner = this;
        value._bit = _values.Count;
        _values.Add(value);
        return value;
    }

    /// <summary>On the server, just before the values are sent: copy plain fields into their synchronised values here.</summary>
    protected internal virtual void OnServerSend() { }

    /// <summary>On a client, after synchronised values arrived (and once after the spawn state).</summary>
    protected internal virtual void OnSynced() { }

    /// <summary>On every side, just before the object is removed by the server; <paramref name="withEffect"/> asks for
    /// the object's explosion or other farewell.</summary>
    protected internal virtual void OnNetworkDestroy(bool withEffect) { }

    /// <summary>On every side, when a pooled object is woken for a new spawn, before its values arrive or are set:
    /// clear the plain fields of its last life here (its synchronised values already hold the template's).</summary>
    protected internal virtual void OnNetworkReset() { }

    internal void CopyValuesFrom(NetworkBehaviour template)
    {
        if (template.GetType() != GetType()) return;
        for (int i = 0; i < _values.Count && i < template._values.Count; i++) _values[i].CopyFrom(template._values[i]);
    }

    internal void MarkDirty(int bit)
    {
        // Values set while the component is being built (before it has an object) are part of its first state anyway.
        if (SceneObject is null) return;
        if (Identity is { IsServer: true }) _dirty |= 1u << bit;
    }

    internal int ValueCount => _values.Count;

    internal uint AllBits => _values.Count == 32 ? uint.MaxValue : (1u << _values.Count) - 1u;

    internal void WriteValues(NetDataWriter writer, uint mask)
    {
        writer.Put(mask);
        for (int i = 0; i < _values.Count; i++)
        {
            if ((mask & (1u << i)) != 0) _values[i].Write(writer);
        }
    }

    internal bool TryReadValues(NetDataReader reader)
    {
        if (!reader.TryGetUInt(out uint mask)) return false;
        if ((mask & ~AllBits) != 0) return false;
        for (int i = 0; i < _values.Count; i++)
        {
            if ((mask & (1u << i)) != 0 && !_values[i].TryRead(reader)) return false;
        }
        return true;
    }
}
