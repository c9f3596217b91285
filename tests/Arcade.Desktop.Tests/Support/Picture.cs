using Arcade.Engine.Desktop;

namespace Arcade.Desktop.Tests.Support;

/// <summary>A screenshot read back for checks: pixel colours by virtual screen position (origin bottom-left, as the
/// game places things).</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    public Picture(string path)
    {
        _rgba = PngFile.Read(path, out int w, out int h);
        Width = w;
        Height = h;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) with y counted up from the bottom row.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        int row = Height - 1 - y;
        int o = (row * Width + x) * 4;
        return (_rgba[o], _rgba[o + 1], _rgba[o + 2]);
    }

    /// <summary>The mean of R + G + B over a box (origin bottom-left): 0 for black, 765 for white.</summary>
    public double Brightness(int x, int y, int width, int height)
    {
        double sum = 0;
        for (int yy = y; yy < y + height; yy++)
            for (int xx = x; xx < x + width; xx++)
            {
                var c = At(xx, yy);
                sum += c.R + c.G + c.B;
            }
        return sum / (width * height);
    }

    /// <summary>The share (0..1) of pixels in the rectangle whose colour lies within <paramref name="tolerance"/> of
    /// (r, g, b) on every channel.</summary>
    public double Share(int x, int y, int width, int height, int r, int g, int b, int tolerance = 40)
    {
        int hits = 0, total = 0;
        for (int yy = y; yy < y + height; yy++)
            for (int xx = x; xx < x + width; xx++)
            {
                var c = At(xx, yy);
                total++;
                if (Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance) hits++;
            }
        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>How many pixels in the rectangle lie within <paramref name="tolerance"/> of <paramref name="colour"/>
    /// on every channel.</summary>
    public int Count(int x, int y, int width, int height, (int R, int G, int B) colour, int tolerance)
        => (int)Math.Round(Share(x, y, width, height, colour.R, colour.G, colour.B, tolerance) * width * height);

    /// <summary>Where the pixels near <paramref name="colour"/> lie across the rectangle: how many there are and the
    /// mean of their x (NaN when there are none).</summary>
    public (int Count, double MeanX) Find(int x, int y, int width, int height, (int R, int G, int B) colour, int tolerance)
    {
        int count = 0;
        double sum = 0;
        for (int yy = y; yy < y + height; yy++)
            for (int xx = x; xx < x + width; xx++)
            {
                var c = At(xx, yy);
                if (Math.Abs(c.R - colour.R) > tolerance || Math.Abs(c.G - colour.G) > tolerance || Math.Abs(c.B - colour.B) > tolerance) continue;
                count++;
                sum += xx;
            }
        return (count, count == 0 ? double.NaN : sum / count);
    }

    /// <summary>The share (0..1) of pixels in the rectangle that differ from <paramref name="other"/>'s by more than
    /// <paramref name="tolerance"/> on some channel.</summary>
    public double Differs(Picture other, int x, int y, int width, int height, int tolerance = 8)
    {
        int differ = 0;
        for (int yy = y; yy < y + height; yy++)
            for (int xx = x; xx < x + width; xx++)
            {
                var a = At(xx, yy);
                var b = other.At(xx, yy);
                if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance) differ++;
            }
        return (double)differ / (width * height);
    }

    /// <summary>The share (0..1) of all pixels that are fully opaque.</summary>
    public double OpaqueShare()
    {
        int opaque = 0;
        for (int i = 3; i < _rgba.Length; i += 4) if (_rgba[i] == 255) opaque++;
        return (double)opaque / (Width * Height);
    }

    /// <summary>How many different colours the rectangle holds (a blank frame has one).</summary>
    public int DistinctColours(int x, int y, int width, int height)
    {
        var seen = new HashSet<int>();
        for (int yy = y; yy < y + height; yy++)
            for (int xx = x; xx < x + width; xx++)
            {
                var c = At(xx, yy);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }
}
