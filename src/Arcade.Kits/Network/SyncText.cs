using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>A synchronised short text (at most <see cref="MaxLength"/> characters).</summary>
public sealed class SyncText : SyncValue
{
    /// <summary>The longest text sent; longer ones are cut on the server and refused from the wire.</summary>
    public const int MaxLength = 32;

    private string _value = "";

    /// <summary>The value; setting a different one on the server sends it.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value.Length > MaxLength) value = value[..MaxLength];
            if (string.Equals(_value, value, StringComparison.Ordinal)) return;
            _value = value;
            MarkDirty();
        }
    }

    internal override void Write(NetDataWriter writer) => writer.Put(_value, MaxLength);

    internal override bool TryRead(NetDataReader reader)
    {
        if (!NetworkText.TryRead(reader, MaxLength, out string? text)) return false;
        _value = text;
        return true;
    }

    internal override void CopyFrom(SyncValue other)
    {
        if (other is SyncText same) _value = same._value;
    }
}
