using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.ArtPalette;

namespace Arcade.Game.Art;

/// <summary>Texture recipes: the starfield layers and nebula (tiling in both directions), particle dots and the
/// user interface's icons, panel and buttons.</summary>
internal static class ArtTextures
{
    private static readonly Color[] StarTints =
    [
        new(1f, 1f, 1f), new(0.75f, 0.85f, 1f), new(0.65f, 0.78f, 1f), new(1f, 0.93f, 0.78f), new(1f, 0.82f, 0.7f),
    ];

    /// <summary>One starfield layer: <paramref name="count"/> stars of the given radius and brightness ranges on
    /// transparent black; the brightest get a halo and a glint. Stars wrap around the edges, so tiles meet seamlessly.</summary>
    public static Texture Stars(string name, int seed, int width, int height, int count, float minRadius, float maxRadius, float minBright, float maxBright, float glintShare)
    {
        var random = new RandomSource(seed);
        var canvas = new PixelCanvas(width, height);
        for (int i = 0; i < count; i++)
        {
            float x = random.Range(0f, width), y = random.Range(0f, height);
            float bright = random.Range(minBright, maxBright);
            float radius = random.Range(minRadius, maxRadius);
            var tint = StarTints[random.Range(0, StarTints.Length - 1)];
            if (radius > 1.2f) canvas.Disc(x, y, radius * 0.5f, radius * 3f, tint.WithAlpha(bright * 0.25f));
            canvas.Disc(x, y, radius * 0.5f, radius * 0.8f, tint.WithAlpha(bright));
            if (random.Value() < glintShare) canvas.Glint(x, y, radius * 4f, tint.WithAlpha(bright * 0.7f));
        }
        return canvas.ToTexture(name, smooth: true, repeat: true);
    }

    /// <summary>Soft violet and teal clouds from tiling noise, mostly transparent, for behind the stars.</summary>
    public static Texture Nebula(int seed)
    {
        const int W = 128, H = 256, Period = 4;
        var noise = new Noise3(seed);
        var detail = new Noise3(seed ^ 0x5bd1e995);
        var canvas = new PixelCanvas(W, H);
        var violet = new Color(0.42f, 0.16f, 0.62f);
        var teal = new Color(0.08f, 0.38f, 0.55f);
        var rose = new Color(0.6f, 0.16f, 0.35f);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = new Vector3((float)x / W * Period, (float)y / H * Period, 0.5f);
                float n = noise.Fractal(p, 5, Period);
                float hue = detail.Fractal(p * 0.5f + new Vector3(0, 0, 3.3f), 2, Period / 2);
                float density = Smoothstep(0.42f, 0.75f, n);
                var c = hue < 0.5f ? Color.Lerp(teal, violet, hue * 2f) : Color.Lerp(violet, rose, (hue - 0.5f) * 2f);
                canvas.Set(x, y, c.WithAlpha(density * 0.55f));
            }
        return canvas.ToTexture("Nebula", smooth: true, repeat: true);
    }

    /// <summary>A white dot with a gaussian falloff: sparks, flashes and glows.</summary>
    public static Texture Glow()
    {
        const int S = 64;
        var canvas = new PixelCanvas(S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r2 = dx * dx + dy * dy;
                float a = r2 >= 1f ? 0f : MathF.Exp(-r2 * 4.5f) * (1f - r2);
                canvas.Set(x, y, new Color(1f, 1f, 1f, a));
            }
        return canvas.ToTexture("ParticleGlow", smooth: true);
    }

    /// <summary>A lumpy soft puff for smoke.</summary>
    public static Texture Smoke(int seed)
    {
        const int S = 64;
        var noise = new Noise3(seed);
        var canvas = new PixelCanvas(S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float n = noise.Fractal(new Vector3(x / 16f, y / 16f, 0.7f), 3);
                float a = Math.Clamp(1f - r / (0.65f + 0.35f * n), 0f, 1f);
                canvas.Set(x, y, new Color(1f, 1f, 1f, a * a * (0.6f + 0.4f * n)));
            }
        return canvas.ToTexture("ParticleSmoke", smooth: true);
    }

    /// <summary>The lives icon: the ship from above, white and blue with a dark outline.</summary>
    public static Texture LifeIcon()
    {
        var canvas = new PixelCanvas(32, 32);
        Vector2[] ship =
        [
            new(16f, 2f), new(18.5f, 11f), new(19f, 15f), new(29.5f, 24f), new(29.5f, 27f), new(20f, 25f),
            new(19f, 29f), new(13f, 29f), new(12f, 25f), new(2.5f, 27f), new(2.5f, 24f), new(13f, 15f), new(13.5f, 11f),
        ];
        canvas.Polygon(Grow(ship, new Vector2(16f, 18f), 1.8f), new Color(0.02f, 0.05f, 0.12f, 0.9f));
        canvas.Polygon(ship, UiText);
        Vector2[] wingL = [new(13f, 16.5f), new(4f, 24.5f), new(4f, 25.5f), new(12.5f, 23.5f)];
        Vector2[] wingR = [new(19f, 16.5f), new(28f, 24.5f), new(28f, 25.5f), new(19.5f, 23.5f)];
        canvas.Polygon(wingL, PlayerBlue);
        canvas.Polygon(wingR, PlayerBlue);
        canvas.Disc(16f, 13.5f, 1.4f, 1.2f, Canopy, wrap: false);
        return canvas.ToTexture("LifeIcon", smooth: true);
    }

    /// <summary>The pause icon: two rounded bars with a soft shadow.</summary>
    public static Texture PauseIcon()
    {
        var canvas = new PixelCanvas(32, 32);
        var shadow = new Color(0f, 0f, 0f, 0.45f);
        canvas.RoundedRect(8f, 7f, 14f, 27f, 2.5f, shadow);
        canvas.RoundedRect(19f, 7f, 25f, 27f, 2.5f, shadow);
        canvas.RoundedRect(7f, 5f, 13f, 25f, 2.5f, UiText);
        canvas.RoundedRect(18f, 5f, 24f, 25f, 2.5f, UiText);
        return canvas.ToTexture("PauseIcon", smooth: true);
    }

    /// <summary>A see-through navy panel with rounded corners, a bright border and a faint inner glow.</summary>
    public static Texture Panel()
    {
        const int S = 128;
        var canvas = new PixelCanvas(S, S);
        canvas.RoundedRect(0f, 0f, S, S, 18f, UiBorder);
        canvas.RoundedRect(3f, 3f, S - 3f, S - 3f, 15f, UiPanel, (t, c) => Color.Lerp(Shade(c, 1.25f), c, t).WithAlpha(c.a));
        canvas.RoundedRect(6f, 6f, S - 6f, S - 6f, 12f, UiBorder.WithAlpha(0.08f));
        canvas.RoundedRect(8f, 8f, S - 8f, S - 8f, 10f, UiPanel, (t, c) => Color.Lerp(Shade(c, 1.15f), c, t).WithAlpha(c.a));
        return canvas.ToTexture("PanelBackground", smooth: true);
    }

    /// <summary>A button face: rounded, lit from the top, with a border; <paramref name="highlight"/> is the focused look.</summary>
    public static Texture Button(string name, bool highlight)
    {
        const int W = 192, H = 48;
        var canvas = new PixelCanvas(W, H);
        var face = highlight ? Shade(UiButton, 1.35f) : UiButton;
        canvas.RoundedRect(0f, 0f, W, H, 12f, highlight ? UiAccent : UiBorder);
        canvas.RoundedRect(2f, 2f, W - 2f, H - 2f, 10f, face, (t, c) => Color.Lerp(Shade(c, 1.5f), Shade(c, 0.8f), t).WithAlpha(c.a));
        canvas.RoundedRect(6f, 4f, W - 6f, H * 0.45f, 8f, new Color(1f, 1f, 1f, highlight ? 0.14f : 0.09f));
        return canvas.ToTexture(name, smooth: true);
    }

    /// <summary>A bar for health: the dark frame, or the fill with a bright top edge.</summary>
    public static Texture Bar(string name, bool fill)
    {
        const int W = 128, H = 16;
        var canvas = new PixelCanvas(W, H);
        if (fill) canvas.RoundedRect(0f, 0f, W, H, 5f, Color.White, (t, c) => Color.Lerp(Color.White, new Color(0.72f, 0.72f, 0.72f), t));
        else
        {
            canvas.RoundedRect(0f, 0f, W, H, 6f, UiBorder);
            canvas.RoundedRect(2f, 2f, W - 2f, H - 2f, 5f, new Color(0.03f, 0.05f, 0.1f, 0.92f));
        }
        return canvas.ToTexture(name, smooth: true);
    }

    private static Vector2[] Grow(Vector2[] points, Vector2 centre, float by)
    {
        var grown = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var d = points[i] - centre;
            grown[i] = points[i] + Vector2.Normalize(d) * by;
        }
        return grown;
    }

    private static float Smoothstep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
