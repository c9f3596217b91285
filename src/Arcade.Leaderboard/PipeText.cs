using System.Buffers;
using System.Buffers.Text;
using System.Text;

namespace Arcade.Leaderboard;

/// <summary>The list answer being built: UTF-8 <c>name|score|unix-seconds</c> lines in a pooled buffer,
/// so the answer goes out in one write with a known length.</summary>
internal sealed class PipeText : IDisposable
{
    // Everything after the name: two separators, two longs, a line feed.
    private const int LongestLine = 2 + 20 + 20 + 1;

    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
    private int _length;

    public ReadOnlyMemory<byte> Written => _buffer.AsMemory(0, _length);

    public void AppendLine(string name, long score, long unixSeconds)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(name.Length) + LongestLine;
        if (_buffer.Length - _length < needed) Grow(needed);
        int at = Encoding.UTF8.GetBytes(name, _buffer.AsSpan(_length));
        AppendRest(at, score, unixSeconds);
    }

    /// <summary>Same, with the name already as UTF-8.</summary>
    public void AppendLine(ReadOnlySpan<byte> utf8Name, long score, long unixSeconds)
    {
        int needed = utf8Name.Length + LongestLine;
        if (_buffer.Length - _length < needed) Grow(needed);
        utf8Name.CopyTo(_buffer.AsSpan(_length));
        AppendRest(utf8Name.Length, score, unixSeconds);
    }

    private void AppendRest(int at, long score, long unixSeconds)
    {
        Span<byte> free = _buffer.AsSpan(_length);
        free[at++] = (byte)'|';
        Utf8Formatter.TryFormat(score, free[at..], out int written);
        at += written;
        free[at++] = (byte)'|';
        Utf8Formatter.TryFormat(unixSeconds, free[at..], out written);
        at += written;
        free[at++] = (byte)'\n';
        _length += at;
    }

    public void Dispose()
    {
        byte[] buffer = _buffer;
        _buffer = [];
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
    }

    private void Grow(int needed)
    {
        byte[] bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + needed));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
