using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>A value of a <see cref="NetworkBehaviour"/> that the server owns and the networking layer copies to every
/// client: setting it on the server marks it changed, and only changed values are sent, at the replication rate.</summary>
public abstract class SyncValue
{
    internal NetworkBehaviour? _owner;
    internal int _bit;

    /// <summary>Marks the value changed so the next replication sends it.</summary>
    protected void MarkDirty() => _owner?.MarkDirty(_bit);

    /// <summary>Writes the value.</summary>
    internal abstract void Write(NetDataWriter writer);

    /// <summary>Reads a value sent by <see cref="Write"/>; false (and the value unchanged) when the data is short or
    /// out of range.</summary>
    internal abstract bool TryRead(NetDataReader reader);

    /// <summary>Takes the value of <paramref name="other"/> (the same value of the template) without marking it changed.</summary>
    internal abstract void CopyFrom(SyncValue other);
}
