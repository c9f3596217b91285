using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>A float RGBA drawing surface for texture recipes: soft discs that can wrap around the edges (tiles),
/// anti-aliased polygons and rounded rectangles, composited over what is there.</summary>
internal sealed class PixelCanvas(int width, int height)
{
    private readonly Vector4[] _px = new Vector4[width * height];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Lays <paramref name="color"/> with <paramref name="coverage"/> over pixel (x, y), wrapping coordinates.</summary>
    public void Over(int x, int y, Color color, float coverage)
    {
        x = ((x % Width) + Width) % Width;
        y = ((y % Height) + Height) % Height;
        float a = Math.Clamp(color.a * coverage, 0f, 1f);
        if (a <= 0f) return;
        ref var p = ref _px[y * Width + x];
        float outA = a + p.W * (1f - a);
        var rgb = (new Vector3(color.r, color.g, color.b) * a + new Vector3(p.X, p.Y, p.Z) * p.W * (1f - a)) / MathF.Max(outA, 1e-6f);
        p = new Vector4(rgb, outA);
    }

    /// <summary>A soft round dot: full inside <paramref name="radius"/>, fading over <paramref name="soft"/> pixels.
    /// With <paramref name="wrap"/> a dot at an edge continues on the opposite edge, so the texture tiles.</summary>
    public void Disc(float cx, float cy, float radius, float soft, Color color, bool wrap = true)
    {
        float reach = radius + soft + 1f;
        for (int y = (int)MathF.Floor(cy - reach); y <= (int)MathF.Ceiling(cy + reach); y++)
            for (int x = (int)MathF.Floor(cx - reach); x <= (int)MathF.Ceiling(cx + reach); x++)
            {
                if (!wrap && ((uint)x >= (uint)Width || (uint)y >= (uint)Height)) continue;
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float c = d <= radius ? 1f : soft > 0f ? MathF.Max(0f, 1f - (d - radius) / soft) : 0f;
                if (c > 0f) Over(x, y, color, c * c);
            }
    }

    /// <summary>A thin four-pointed glint across a bright star.</summary>
    public void Glint(float cx, float cy, float length, Color color)
    {
        for (int k = -(int)length; k <= (int)length; k++)
        {
            float f = 1f - MathF.Abs(k) / (length + 1f);
            Over((int)cx + k, (int)cy, color, f * f * 0.8f);
            Over((int)cx, (int)cy + k, color, f * f * 0.8f);
        }
    }

    /// <summary>Fills a polygon (pixel coordinates) with 4×4 samples per pixel for smooth edges.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(Height - 1, (int)maxY); y++)
            for (int x = Math.Max(0, (int)minX); x <= Math.Min(Width - 1, (int)maxX); x++)
            {
                int inside = 0;
                for (int s = 0; s < 16; s++)
                    if (Contains(points, new Vector2(x + (s % 4 + 0.5f) / 4f, y + (s / 4 + 0.5f) / 4f))) inside++;
                if (inside > 0) Over(x, y, color, inside / 16f);
            }
    }

    /// <summary>Fills a rounded rectangle; <paramref name="shade"/> may vary the colour by the pixel's height (0 top, 1 bottom).</summary>
    public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Color color, Func<float, Color, Color>? shade = null)
    {
        var centre = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var half = new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f);
        for (int y = Math.Max(0, (int)y0); y < Math.Min(Height, (int)MathF.Ceiling(y1)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(Width, (int)MathF.Ceiling(x1)); x++)
            {
                float d = RoundedDistance(new Vector2(x + 0.5f, y + 0.5f) - centre, half, radius);
                float c = Math.Clamp(0.5f - d, 0f, 1f);
                if (c <= 0f) continue;
                var col = shade is null ? color : shade((y + 0.5f - y0) / MathF.Max(1f, y1 - y0), color);
                Over(x, y, col, c);
            }
    }

    /// <summary>The distance from <paramref name="p"/> (relative to the centre) to a rounded rectangle's edge; negative inside.</summary>
    public static float RoundedDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The coverage of pixel (x, y).</summary>
    public float AlphaAt(int x, int y) => _px[y * Width + x].W;

    /// <summary>The colour of pixel (x, y).</summary>
    public Color ColorAt(int x, int y)
    {
        var p = _px[y * Width + x];
        return new Color(p.X, p.Y, p.Z, p.W);
    }

    /// <summary>Sets pixel (x, y) outright.</summary>
    public void Set(int x, int y, Color color) => _px[y * Width + x] = color.ToVector4();

    /// <summary>The texture, 8 bits per channel.</summary>
    public Texture ToTexture(string name, bool smooth, bool repeat = false)
    {
        var pixels = new Color32[_px.Length];
        for (int i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            pixels[i] = new Color(p.X, p.Y, p.Z, p.W).ToColor32();
        }
        return new Texture(Width, Height, pixels, name) { Filter = smooth ? TextureFilter.Bilinear : TextureFilter.Point, Repeat = repeat };
    }

    private static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
