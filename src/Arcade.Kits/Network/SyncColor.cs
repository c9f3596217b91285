/*
 * Carries a colour as four floats in the order r, g, b, a, which Write and TryRead must keep
 * alike; only the Value setter marks a change, as reading and copying assign the field.
 */
using Arcade.Engine.Rendering;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>A synchronised colour (four channels of 0..1).</summary>
public sealed class SyncColor : SyncValue
{
    private Color _value = Color.White;

    /// <summary>The value; setting a different one on the server sends it.</summary>
    public Color Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value;
            MarkDirty();
        }
    }

    internal override void Write(NetDataWriter writer)
    {
        writer.Put(_value.r);
        writer.Put(_value.g);
        writer.Put(_value.b);
        writer.Put(_value.a);
    }

    internal override bool TryRead(NetDataReader reader)
    {
        if (!reader.TryGetFloat(out float r) || !reader.TryGetFloat(out float g) || !reader.TryGetFloat(out float b) || !reader.TryGetFloat(out float a))
            return false;
        // One channel out of range leaves the whole colour as it was, though all four floats are
        // already consumed.
        if (!Channel(r) || !Channel(g) || !Channel(b) || !Channel(a)) return false;
        _value = new Color(r, g, b, a);
        return true;
    }

    /// <summary>
    /// NaN fails both comparisons, so it is refused like 1.01 or an infinity.
    /// </summary>
    private static bool Channel(float v) => v >= 0f && v <= 1f;

    internal override void CopyFrom(SyncValue other)
    {
        if (other is SyncColor same) _value = same._value;
    }
}
