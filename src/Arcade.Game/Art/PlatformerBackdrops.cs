using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The platformer's parallax backdrops, three layers per mood at 16 pixels per unit, 480 pixels wide (repeated
/// sideways) and seamless along x: "sky" (the whole 640 × 360 screen, centred), "far" (a mountain range) and
/// "near" (hills with trees, ruined towers, or a factory skyline), both with their pivot at the bottom centre.
/// Moods: "Day" (the meadow), "Dusk" (the ruins) and "Night" (the works).</summary>
internal static class PlatformerBackdrops
{
    public const int Ppu = 16, Width = 480, SkyHeight = 368, FarHeight = 176, NearHeight = 160;

    public static readonly string[] Moods = ["Day", "Dusk", "Night"];

    private sealed record Mood(Color SkyTop, Color SkyLow, Color Cloud, Color FarBack, Color FarFront, Color FarRim, Color Near, Color NearRim, Color Light, bool Stars, string Skyline);

    private static Mood Of(string mood) => mood switch
    {
        "Dusk" => new(Hex("#2c2058"), Hex("#f08a5c"), Hex("#ffc8a0"), Hex("#7a4a7c"), Hex("#5a3466"), Hex("#b06a8a"), Hex("#2e1c3a"), Hex("#5a3456"), Hex("#ffd88a"), false, "ruins"),
        "Night" => new(Hex("#080c24"), Hex("#2a3a6c"), Hex("#4a5a8c"), Hex("#26305a"), Hex("#1a2244"), Hex("#3c4a7c"), Hex("#10142a"), Hex("#2a3454"), Hex("#e8f0ff"), true, "works"),
        _ => new(Hex("#4a8ce0"), Hex("#bfe6ff"), Hex("#ffffff"), Hex("#8ab4d8"), Hex("#6a98c4"), Hex("#c4dcf0"), Hex("#3e8a5a"), Hex("#6ab46a"), Hex("#fff4b0"), false, "trees"),
    };

    private static Color Hex(string h) => Color.FromHex(h);

    public static SpriteSheet Make(string moodName, int seed)
    {
        var mood = Of(moodName);
        var canvas = new PixelCanvas(Width, SkyHeight + FarHeight + NearHeight);
        var random = new Random(seed);
        Sky(canvas, mood, random);
        Far(canvas, mood, SkyHeight);
        Near(canvas, mood, SkyHeight + FarHeight, random);
        string name = "Platformer/Backdrop" + moodName;
        var sheet = new SpriteSheet(canvas.ToTexture(name, smooth: false), Ppu, name);
        sheet.Add("sky", new PixelRect(0, 0, Width, SkyHeight), new Vector2(0.5f, 0.5f));
        sheet.Add("far", new PixelRect(0, SkyHeight, Width, FarHeight), new Vector2(0.5f, 0f));
        sheet.Add("near", new PixelRect(0, SkyHeight + FarHeight, Width, NearHeight), new Vector2(0.5f, 0f));
        return sheet;
    }

    private static readonly int[] Bayer4 = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    private static float Bayer(int x, int y) => (Bayer4[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f;

    // A periodic height line: sums of sines whose periods divide the width, so the left and right edges meet.
    private static float Ridge(int x, float baseline, (int Cycles, float Amp, float Phase)[] waves)
    {
        float h = baseline;
        foreach (var (c, a, p) in waves) h += a * MathF.Sin(MathF.Tau * c * x / Width + p);
        return h;
    }

    private static void Sky(PixelCanvas canvas, Mood mood, Random random)
    {
        const int Steps = 10;
        for (int y = 0; y < SkyHeight; y++)
        {
            float k = y / (float)(SkyHeight - 1);
            for (int x = 0; x < Width; x++)
            {
                // Ordered dithering between the gradient's steps keeps the bands pixel-crisp.
                float f = k * Steps;
                int step = (int)f;
                float s = Math.Min(Steps, step + (f - step > Bayer(x, y) ? 1 : 0)) / (float)Steps;
                canvas.Set(x, y, Color.Lerp(mood.SkyTop, mood.SkyLow, s));
            }
        }
        if (mood.Stars)
        {
            for (int i = 0; i < 160; i++)
            {
                int x = random.Next(Width), y = random.Next(SkyHeight * 2 / 3);
                float b = 0.4f + 0.6f * (float)random.NextDouble();
                canvas.Set(x, y, new Color(b, b, Math.Min(1f, b + 0.1f)));
                if (b > 0.93f)
                {
                    canvas.Over(x + 1, y, mood.Light, 0.5f);
                    canvas.Over(x - 1, y, mood.Light, 0.5f);
                    canvas.Over(x, y + 1, mood.Light, 0.5f);
                    canvas.Over(x, y - 1, mood.Light, 0.5f);
                }
            }
        }
        // The sun or moon, with a hard pixel rim.
        var (cx, cy, r) = mood.Stars ? (360f, 60f, 14f) : mood.Skyline == "ruins" ? (120f, 190f, 22f) : (380f, 56f, 16f);
        for (int y = (int)(cy - r - 6); y <= (int)(cy + r + 6); y++)
            for (int x = (int)(cx - r - 6); x <= (int)(cx + r + 6); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                if (d <= r)
                {
                    bool crater = mood.Stars && (MathF.Abs(x - cx + 4) + MathF.Abs(y - cy - 3) < 4 || MathF.Abs(x - cx - 5) + MathF.Abs(y - cy + 5) < 3);
                    canvas.Set(x, y, crater ? Color.Lerp(mood.Light, mood.SkyLow, 0.3f) : mood.Light);
                }
                else if (d <= r + 5 && Bayer(x, y) < 0.5f * (1f - (d - r) / 5f)) canvas.Over(x, y, mood.Light, 0.35f);
            }
        // Flat banded clouds; the ones crossing the right edge continue on the left.
        int clouds = mood.Stars ? 3 : 6;
        for (int i = 0; i < clouds; i++)
        {
            float x0 = random.Next(Width), y0 = 40 + random.Next(SkyHeight / 2), len = 50 + random.Next(60), thick = 6 + random.Next(6);
            for (int y = (int)(y0 - thick * 2); y <= (int)y0; y++)
                for (int dx = 0; dx < len; dx++)
                {
                    float u = dx / len - 0.5f;
                    float top = y0 - thick * (1.2f - 2.2f * u * u) - 3f * MathF.Sin(dx * 0.35f) * (1f - 4f * u * u);
                    if (y < top) continue;
                    int x = ((int)(x0 + dx)) % Width;
                    var c = y >= y0 - 1 ? Color.Lerp(mood.Cloud, mood.SkyLow, 0.35f) : mood.Cloud;
                    canvas.Over(x, y, c, mood.Stars ? 0.45f : 0.9f);
                }
        }
    }

    private static void Far(PixelCanvas canvas, Mood mood, int top)
    {
        (int, float, float)[] back = [(3, 18f, 0.4f), (7, 9f, 1.3f), (13, 4f, 2.1f)];
        (int, float, float)[] front = [(2, 14f, 2.2f), (5, 10f, 0.1f), (11, 5f, 1.7f), (23, 2f, 0.5f)];
        for (int x = 0; x < Width; x++)
        {
            // Peaks: the absolute value of a sine makes ridges sharp at the top.
            float hb = Ridge(x, 128f, back) + 10f * MathF.Abs(MathF.Sin(MathF.Tau * 9 * x / Width));
            float hf = Ridge(x, 98f, front);
            for (int y = 0; y < FarHeight; y++)
            {
                float height = FarHeight - y;
                if (height <= hf)
                    canvas.Set(x, top + y, height > hf - 2f ? mood.FarRim : mood.FarFront);
                else if (height <= hb)
                    // Snow or light on the tops of the far range.
                    canvas.Set(x, top + y, height > hb - 6f && Bayer(x, y) < 0.6f ? mood.FarRim : mood.FarBack);
            }
        }
    }

    private static void Near(PixelCanvas canvas, Mood mood, int top, Random random)
    {
        (int, float, float)[] hills = [(2, 10f, 0.7f), (5, 7f, 2.5f), (9, 3f, 1.1f)];
        var height = new float[Width];
        for (int x = 0; x < Width; x++) height[x] = Ridge(x, 80f, hills);
        // Each piece of skyline stands on the bare hills, not on the pieces drawn before it.
        var ground = (float[])height.Clone();
        // The skyline on the hills: trees, broken towers or chimneys, at fixed spots so the repeat has no seam.
        int count = mood.Skyline == "trees" ? 24 : 14;
        for (int i = 0; i < count; i++)
        {
            int at = i * Width / count + (i * 37) % 20;
            switch (mood.Skyline)
            {
                case "trees":
                {
                    // Overlapping round crowns make a bumpy forest edge.
                    float r = 10 + (i * 5) % 8;
                    for (int dx = (int)-r; dx <= r; dx++)
                    {
                        int x = ((at + dx) % Width + Width) % Width;
                        float crown = ground[at % Width] + 2f + MathF.Sqrt(MathF.Max(0f, r * r - dx * dx)) * 0.8f;
                        height[x] = MathF.Max(height[x], crown);
                    }
                    break;
                }
                case "ruins":
                {
                    if (i % 2 == 1) break;
                    int w = 10 + (i * 3) % 8;
                    float h = ground[at % Width] + 26f + (i * 11) % 30;
                    for (int dx = 0; dx < w; dx++)
                    {
                        int x = (at + dx) % Width;
                        // Battlements on top, one side broken away.
                        float cap = h + (dx % 4 < 2 ? 4f : 0f) - (dx > w / 2 && i % 4 == 0 ? (dx - w / 2) * 2.5f : 0f);
                        height[x] = MathF.Max(height[x], cap);
                    }
                    break;
                }
                default:
                {
                    int w = 14 + (i * 7) % 18;
                    float h = ground[at % Width] + 14f + (i * 13) % 26;
                    for (int dx = 0; dx < w; dx++) height[(at + dx) % Width] = MathF.Max(height[(at + dx) % Width], h);
                    if (i % 3 == 0)
                        for (int dx = 2; dx < 6; dx++) height[(at + dx) % Width] = MathF.Max(height[(at + dx) % Width], h + 22f);
                    break;
                }
            }
        }
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < NearHeight; y++)
            {
                float h = NearHeight - y;
                if (h > height[x]) continue;
                var c = h > height[x] - 2f ? mood.NearRim : mood.Near;
                // Lit windows in the works' skyline.
                if (mood.Skyline == "works" && h < height[x] - 6 && h > 84 && x % 6 < 2 && y % 7 < 2 && (x * 13 + y * 7) % 5 < 2) c = Hex("#f4c860");
                canvas.Set(x, top + y, c);
            }
    }
}
