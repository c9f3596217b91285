/*
 * Turns 8-bit RGBA pixels into a PNG stream. Encode flattens a texture into bytes and hands them
 * to Write, which emits the signature, then the header, one compressed data chunk and the end
 * chunk, in that order. WriteChunk frames each with its length and a checksum taken from a table
 * that is built once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Arcade.Engine.Rendering;

/// <summary>Writes 8-bit RGBA PNG images (no filtering): generated art to open in other tools, and screenshots.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The PNG bytes of <paramref name="texture"/>.</summary>
    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var pixels = texture.Pixels;
        var rgba = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            int o = i * 4;
            rgba[o] = c.r; rgba[o + 1] = c.g; rgba[o + 2] = c.b; rgba[o + 3] = c.a;
        }
        using var png = new MemoryStream();
        Write(png, texture.Width, texture.Height, rgba, CompressionLevel.Optimal);
        return png.ToArray();
    }

    /// <summary>Writes <paramref name="rgba"/> (rows top to bottom) to <paramref name="output"/> as a PNG image.</summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel compression)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR"u8, header);
        using var raw = new MemoryStream();
        // The compressor must be disposed before the result is read, since that flushes its last
        // block and trailer; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(raw, compression, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // Each row is preceded by its own filter byte, so a 2 × 2 picture compresses 2 ×
                // (1 + 8) = 18 bytes.
                z.WriteByte(0); // no filter
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        // GetBuffer avoids a copy but may be longer than the data, hence the slice.
        WriteChunk(output, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>
    /// The length counts the body alone, while the checksum runs over type and body, chained
    /// through two Crc calls and inverted at the end.
    /// </summary>
    private static void WriteChunk(Stream stream, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        stream.Write(word);
        stream.Write(type);
        stream.Write(body);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }

    /// <summary>
    /// Takes and returns the running value uninverted, so calls can be chained.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++) crc = CrcTable[(crc ^ bytes[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
