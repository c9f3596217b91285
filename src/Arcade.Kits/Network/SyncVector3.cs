/*
 * Sends a vector as three floats, X then Y then Z, and reads them back in that order; received and
 * copied values go straight to the field, past the setter that marks changes.
 */
using System.Numerics;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>A synchronised 3D vector (finite values only).</summary>
public sealed class SyncVector3 : SyncValue
{
    private Vector3 _value;

    /// <summary>The value; setting a different one on the server sends it.</summary>
    public Vector3 Value
    {
        get => _value;
        set
        {
            // The comparison is exact, so even a step from 1 to 1.0001 in one component marks the
            // value.
            if (_value == value) return;
            _value = value;
            MarkDirty();
        }
    }

    internal override void Write(NetDataWriter writer)
    {
        writer.Put(_value.X);
        writer.Put(_value.Y);
        writer.Put(_value.Z);
    }

    internal override bool TryRead(NetDataReader reader)
    {
        if (!reader.TryGetFloat(out float x) || !reader.TryGetFloat(out float y) || !reader.TryGetFloat(out float z)) return false;
        // A NaN or infinity in one component rejects all three and keeps the stored vector.
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) return false;
        _value = new Vector3(x, y, z);
        return true;
    }

    internal override void CopyFrom(SyncValue other)
    {
        if (other is SyncVector3 same) _value = same._value;
    }
}
