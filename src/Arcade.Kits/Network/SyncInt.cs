using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>A synchronised 32-bit integer.</summary>
public sealed class SyncInt : SyncValue
{
    private int _value;

    /// <summary>The value; setting a different one on the server sends it.</summary>
    public int Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value;
            MarkDirty();
        }
    }

    internal override void Write(NetDataWriter writer) => writer.Put(_value);

    internal override bool TryRead(NetDataReader reader)
    {
        if (!reader.TryGetInt(out int v)) return false;
        _value = v;
        return true;
    }

    internal override void CopyFrom(SyncValue other)
    {
        if (other is SyncInt same) _value = same._value;
    }
}
