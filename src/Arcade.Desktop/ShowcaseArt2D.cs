using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Desktop;

/// <summary>The 2D showcase's pixel art, made in code at 16 pixels per unit: a sky backdrop, the tile sheets of
/// <c>levels/Showcase.tmj</c> (its ground and its parallax hills) and a runner.</summary>
internal static class ShowcaseArt2D
{
    public const int Ppu = 16;
    public const int LevelHeight = 17;

    private static readonly Color32 SkyTop = new(36, 52, 110), SkyLow = new(120, 170, 220), Cloud = new(236, 242, 250);

    // The sky: a gradient with banded clouds, 8 × 17 units, drawn repeated along x.
    public static Sprite Sky()
    {
        const int W = 8 * Ppu, H = LevelHeight * Ppu;
        var t = new Texture(W, H, "showcase sky") { Filter = TextureFilter.Point };
        var px = t.PixelsForWriting;
        for (int y = 0; y < H; y++)
        {
            float k = y / (float)(H - 1); // 0 at the top row
            for (int x = 0; x < W; x++)
            {
                // Ordered dithering between two steps of the gradient keeps the bands pixel-crisp.
                float f = k * 7f;
                int step = (int)f;
                bool up = f - step > Bayer(x, y);
                float s = Math.Min(7, step + (up ? 1 : 0)) / 7f;
                px[y * W + x] = Lerp(SkyTop, SkyLow, s);
            }
        }
        // Two flat clouds, one wrapping across the edge so the repeat shows no seam.
        CloudAt(px, W, H, 20, 70, 40, 9);
        CloudAt(px, W, H, 100, 120, 44, 8);
        t.MarkChanged();
        return new Sprite(t, new PixelRect(0, 0, W, H), new Vector2(0f, 0f), Ppu, "sky");
    }

    // Rolling hills for the level's parallax layer: a top tile (0) and a body tile (1).
    public static Texture HillSheet()
    {
        var sheet = new Texture(2 * Ppu, Ppu, "showcase hills") { Filter = TextureFilter.Point };
        var px = sheet.PixelsForWriting;
        var body = new Color32(58, 104, 120);
        var rim = new Color32(96, 150, 150);
        for (int y = 0; y < Ppu; y++)
            for (int x = 0; x < Ppu; x++)
            {
                int dome = (int)(MathF.Abs(x - 7.5f) * 0.45f);
                px[y * 2 * Ppu + x] = y < dome ? Color32.Clear : y < dome + 2 ? rim : body;
                px[y * 2 * Ppu + Ppu + x] = ((x * 7 + y * 11) % 23 == 0) ? rim : body;
            }
        sheet.MarkChanged();
        return sheet;
    }

    // The level's tiles: grass top (0), dirt (1), brick (2), stone (3) and a wooden board (4).
    public static Texture LevelSheet()
    {
        var sheet = new Texture(5 * Ppu, Ppu, "showcase level") { Filter = TextureFilter.Point };
        var px = sheet.PixelsForWriting;
        int w = 5 * Ppu;
        for (int y = 0; y < Ppu; y++)
            for (int x = 0; x < Ppu; x++)
            {
                int n = (x * 7 + y * 13) % 5;
                px[y * w + x] = y < 4 ? (y == 3 || (x + y) % 4 == 0 ? new Color32(70, 150, 50) : new Color32(110, 200, 70)) : Dirt(n);
                px[y * w + Ppu + x] = Dirt(n);
                bool mortar = y % 8 == 7 || (x + (y / 8 % 2) * 8) % 16 == 15;
                px[y * w + 2 * Ppu + x] = mortar ? new Color32(90, 50, 40) : new Color32((byte)(170 + n * 6), 80, 56);
                bool edge = x == 0 || y == 0 || x == 15 || y == 15;
                px[y * w + 3 * Ppu + x] = edge ? new Color32(80, 84, 96) : new Color32((byte)(130 + n * 5), (byte)(134 + n * 5), 146);
                px[y * w + 4 * Ppu + x] = y < 2 ? new Color32(200, 150, 90) : y < 6 ? new Color32(150, 100, 54) : Color32.Clear;
            }
        sheet.MarkChanged();
        return sheet;
    }

    // A small runner in a red cap, facing right.
    public static Sprite Runner()
    {
        var t = new Texture(Ppu, Ppu, "showcase runner") { Filter = TextureFilter.Point };
        string[] rows =
        [
            "................",
            "................",
            ".....RRRRR......",
            "....RRRRRRRR....",
            "....SSSSKS......",
            "...SSKSSSSS.....",
            "...SSKKSSSKK....",
            "....SSSSSSS.....",
            ".....BBRBB......",
            "....BBBRBBBB....",
            "...BBBBRRBBBB...",
            "...SSBYRRYBSS...",
            "...SSRRRRRRSS...",
            "....RRR..RRR....",
            "...KKK....KKK...",
            "..KKKK....KKKK..",
        ];
        for (int y = 0; y < Ppu; y++)
            for (int x = 0; x < Ppu; x++)
                t.PixelsForWriting[y * Ppu + x] = rows[y][x] switch
                {
                    'R' => new Color32(220, 40, 40),
                    'S' => new Color32(250, 190, 140),
                    'K' => new Color32(70, 40, 20),
                    'B' => new Color32(40, 80, 210),
                    'Y' => new Color32(250, 220, 60),
                    _ => Color32.Clear,
                };
        t.MarkChanged();
        return new Sprite(t, new PixelRect(0, 0, Ppu, Ppu), new Vector2(0.5f, 0f), Ppu, "runner");
    }

    private static Color32 Dirt(int n) => new((byte)(130 + n * 6), (byte)(84 + n * 3), 46);

    private static float Bayer(int x, int y)
    {
        int[] m = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        return (m[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f;
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t)
        => new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t));

    // A cloud of three overlapping puffs with a flat underside; x wraps so a cloud may cross the texture's edge.
    private static void CloudAt(Span<Color32> px, int w, int h, int cx, int cy, int length, int thickness)
    {
        Span<(float X, float R)> puffs = [(-length * 0.28f, thickness * 0.8f), (0f, thickness * 1.2f), (length * 0.3f, thickness * 0.9f)];
        for (int y = cy - 2 * thickness; y <= cy; y++)
            for (int dx = -length; dx <= length; dx++)
            {
                bool inside = false;
                foreach (var (px0, r) in puffs)
                {
                    float ddx = dx - px0, ddy = (y - cy) * 1.3f;
                    inside |= ddx * ddx + ddy * ddy <= r * r;
                }
                if (!inside || y < 0 || y >= h) continue;
                int x = ((cx + dx) % w + w) % w;
                px[y * w + x] = y > cy - 2 ? new Color32(200, 214, 236) : Cloud;
            }
    }
}
