/*
 * Holds one flag that travels as a single byte; the setter reports a change through the base
 * class, while TryRead and CopyFrom assign the field directly and so mark nothing.
 */
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>A synchronised flag.</summary>
public sealed class SyncBool : SyncValue
{
    private bool _value;

    /// <summary>The value; setting a different one on the server sends it.</summary>
    public bool Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value;
            MarkDirty();
        }
    }

    internal override void Write(NetDataWriter writer) => writer.Put(_value ? (byte)1 : (byte)0);

    internal override bool TryRead(NetDataReader reader)
    {
        // A byte above 1 is refused before the field is touched, so the old flag stays.
        if (!reader.TryGetByte(out byte v) || v > 1) return false;
        _value = v == 1;
        return true;
    }

    internal override void CopyFrom(SyncValue other)
    {
        if (other is SyncBool same) _value = same._value;
    }
}
