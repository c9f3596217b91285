using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using Arcade.Engine.Content;

namespace Arcade.Engine.Levels;

/// <summary>The tile ids of one tile layer or chunk, in any of the editor's layer formats: a CSV array of numbers, or
/// Base64 text of little-endian 32-bit ids, plain or compressed with zlib, gzip or zstd.</summary>
internal static class LayerData
{
    /// <summary>The <paramref name="count"/> ids of <paramref name="data"/>; null with <paramref name="error"/> when the
    /// data cannot be read. A CSV item that is not an id is reported through <paramref name="badItem"/> and left empty.</summary>
    public static uint[]? Decode(ContentNode data, string? encoding, string? compression, int count, Action<int, ContentNode> badItem, out string? error)
    {
        error = null;
        if (encoding is null or "csv")
        {
            if (data.Kind != NodeKind.Array) { error = $"the tile data must be an array of tile ids, got {data.Describe()}"; return null; }
            if (data.Items.Count != count) { error = $"the tile data has {data.Items.Count} cells; it must have {count}"; return null; }
            var ids = new uint[count];
            for (int i = 0; i < count; i++)
            {
                var item = data.Items[i];
                if (item.IsNumber && uint.TryParse(item.Text, NumberStyles.None, CultureInfo.InvariantCulture, out uint gid)) ids[i] = gid;
                else badItem(i, item);
            }
            return ids;
        }
        if (encoding != "base64") { error = $"unknown tile data encoding '{encoding}' (the editor writes csv or base64)"; return null; }
        if (data.Kind != NodeKind.String) { error = $"base64 tile data must be a text, got {data.Describe()}"; return null; }
        byte[] packed;
        try { packed = Convert.FromBase64String(data.Text); }
        catch (FormatException) { error = "the tile data is not valid base64"; return null; }
        int expected = checked(count * 4);
        byte[] bytes;
        try
        {
            bytes = compression switch
            {
                null or "" => packed,
                "zlib" => Inflate(new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress), expected),
                "gzip" => Inflate(new GZipStream(new MemoryStream(packed), CompressionMode.Decompress), expected),
                "zstd" => Inflate(new ZstdSharp.DecompressionStream(new MemoryStream(packed)), expected),
                _ => throw new NotSupportedException(),
            };
        }
        catch (NotSupportedException) { error = $"unknown tile data compression '{compression}' (the editor writes zlib, gzip or zstd)"; return null; }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ZstdSharp.ZstdException)
        {
            // The libraries' own texts speak of archives and entries, which would only puzzle a level designer.
            error = $"the {compression} tile data is damaged (it does not unpack); save the map again";
            return null;
        }
        if (bytes.Length != expected) { error = $"the tile data has {bytes.Length / 4} cells; it must have {count}"; return null; }
        var result = new uint[count];
        for (int i = 0; i < count; i++) result[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
        return result;
    }

    // Reads no more than one byte past what the layer needs, so a small damaged or hostile file cannot unpack to gigabytes.
    private static byte[] Inflate(Stream stream, int expected)
    {
        using (stream)
        {
            var buffer = new byte[expected + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            return total == buffer.Length ? buffer : buffer[..total];
        }
    }
}
