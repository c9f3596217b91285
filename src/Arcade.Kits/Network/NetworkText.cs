using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>Reading texts from the wire without trusting their length prefix.</summary>
internal static class NetworkText
{
    /// <summary>Reads a text of at most <paramref name="maxLength"/> characters; false when the data is short, the
    /// length is out of range or the text holds control characters.</summary>
    public static bool TryRead(NetDataReader reader, int maxLength, out string text)
    {
        text = "";
        // The writer puts a ushort byte count (+1) before the UTF-8 bytes; check it before the reader allocates.
        if (reader.AvailableBytes < 2) return false;
        ushort size = reader.PeekUShort();
        if (size == 0)
        {
            reader.SkipBytes(2);
            return true;
        }
        int bytes = size - 1;
        if (bytes > maxLength * 4 || bytes > reader.AvailableBytes - 2) return false;
        string value;
        try { value = reader.GetString(maxLength * 4); }
        catch (System.Text.DecoderFallbackException) { return false; }   // not UTF-8
        if (value.Length > maxLength) return false;
        for (int i = 0; i < value.Length; i++) if (char.IsControl(value[i])) return false;
        text = value;
        return true;
    }
}
