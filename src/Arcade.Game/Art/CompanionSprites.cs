using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The hero's companion, Pip: a little hovering robot with a round shell, a dark visor with two cyan eyes,
/// an antenna whose tip blinks, stubby arms and a jet flame under it, 16 pixels per unit, light from the top-left,
/// a dark outline, facing right. 16 × 16 frames hover_0..3 (bobbing, the flame flickering) and cheer_0..3 (a hop with
/// both arms up and happy eyes); the pivot is the middle of the frame, since Pip floats.</summary>
internal static class CompanionSprites
{
    private const byte Shell = 1, Trim = 2, Visor = 3, Eye = 4, Tip = 5, TipOff = 6, Flame = 7, FlameCore = 8, Rod = 9;
    private const int Size = 16;

    public static readonly string[] Names = ["hover_0", "hover_1", "hover_2", "hover_3", "cheer_0", "cheer_1", "cheer_2", "cheer_3"];

    private static readonly Color[] Palette = MakePalette();

    private static Color[] MakePalette()
    {
        var p = new Color[10];
        p[Shell] = PlatformerPalette.Hex("#e4ecf2");
        p[Trim] = PlatformerPalette.Hex("#f09a34");
        p[Visor] = PlatformerPalette.Hex("#1e2a44");
        p[Eye] = PlatformerPalette.Hex("#62f2ff");
        p[Tip] = PlatformerPalette.Hex("#ff5a5a");
        p[TipOff] = PlatformerPalette.Hex("#8a3a44");
        p[Flame] = PlatformerPalette.Hex("#ff8a30");
        p[FlameCore] = PlatformerPalette.Hex("#fff0a0");
        p[Rod] = PlatformerPalette.Hex("#7e8a9c");
        return p;
    }

    public static SpriteSheet Make(int seed)
    {
        const string name = "Platformer/Companion";
        int columns = 4, rows = (Names.Length + columns - 1) / columns;
        var canvas = new PixelCanvas(columns * Size, rows * Size);
        for (int i = 0; i < Names.Length; i++)
        {
            var m = new byte[Size * Size];
            Draw(m, Names[i]);
            Render(m, canvas, i % columns * Size, i / columns * Size);
        }
        var sheet = new SpriteSheet(canvas.ToTexture(name, smooth: false), 16f, name);
        for (int i = 0; i < Names.Length; i++)
            sheet.Add(Names[i], new PixelRect(i % columns * Size, i / columns * Size, Size, Size), new Vector2(0.5f, 0.5f));
        return sheet;
    }

    // y grows downwards in the mask.
    private static void Draw(byte[] m, string frame)
    {
        int i = frame[^1] - '0';
        bool cheer = frame.StartsWith("cheer", StringComparison.Ordinal);
        int dy = cheer ? i switch { 0 => 1, 1 => -1, 2 => -2, _ => 0 } : i switch { 1 or 2 => 1, _ => 0 };
        int cx = 8, cy = 7 + dy;

        // Jet flame under the shell: longer on the hop, flickering otherwise.
        int flame = cheer ? (i is 1 or 2 ? 4 : 2) : (i % 2 == 0 ? 3 : 2);
        for (int f = 0; f < flame; f++)
        {
            Set(m, cx, cy + 5 + f, f == 0 ? FlameCore : Flame);
            if (f < flame - 1) Set(m, cx - 1 + (f + i) % 2 * 2 - 0, cy + 5 + f, Flame);
        }

        // Arms: stubs at the sides, both raised to cheer.
        if (cheer && i != 0)
        {
            Line(m, cx - 5, cy, cx - 7, cy - 3, Rod);
            Line(m, cx + 5, cy, cx + 7, cy - 3, Rod);
            Set(m, cx - 7, cy - 4, Trim); Set(m, cx + 7, cy - 4, Trim);
        }
        else
        {
            Line(m, cx - 5, cy + 1, cx - 6, cy + 3, Rod);
            Line(m, cx + 5, cy + 1, cx + 6, cy + 3, Rod);
            Set(m, cx - 6, cy + 4, Trim); Set(m, cx + 6, cy + 4, Trim);
        }

        // Shell with an orange band round its belly.
        Ellipse(m, cx, cy, 5.2f, 4.6f, Shell);
        for (int x = cx - 5; x <= cx + 5; x++)
            if (Get(m, x, cy + 3) == Shell) Set(m, x, cy + 3, Trim);

        // Visor and eyes (looking right; upturned arcs when happy).
        for (int y = cy - 2; y <= cy + 1; y++)
            for (int x = cx - 3; x <= cx + 4; x++) Set(m, x, y, Visor);
        if (cheer)
        {
            foreach (int ex in new[] { cx - 1, cx + 3 })
            {
                Set(m, ex - 1, cy, Eye); Set(m, ex, cy - 1, Eye); Set(m, ex + 1, cy, Eye);
            }
        }
        else
        {
            bool blink = i == 3;
            foreach (int ex in new[] { cx - 1, cx + 3 })
            {
                Set(m, ex, cy, Eye);
                if (!blink) Set(m, ex, cy - 1, Eye);
            }
        }

        // Antenna: a rod with a tip that blinks.
        Line(m, cx, cy - 5, cx, cy - 6, Rod);
        Set(m, cx, cy - 7, cheer || i < 2 ? Tip : TipOff);
    }

    private static byte Get(byte[] m, int x, int y) => (uint)x < Size && (uint)y < Size ? m[y * Size + x] : (byte)0;

    private static void Set(byte[] m, int x, int y, byte material)
    {
        if ((uint)x < Size && (uint)y < Size) m[y * Size + x] = material;
    }

    private static void Ellipse(byte[] m, float cx, float cy, float rx, float ry, byte material)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float dx = (x - cx) / rx, dy = (y - cy) / ry;
                if (dx * dx + dy * dy <= 1.02f) Set(m, x, y, material);
            }
    }

    private static void Line(byte[] m, int x0, int y0, int x1, int y1, byte material)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Set(m, x0, y0, material);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    private static void Render(byte[] m, PixelCanvas canvas, int ox, int oy)
    {
        var outline = new Color(0.1f, 0.06f, 0.12f);
        var white = new Color(1f, 1f, 1f);
        var dark = new Color(0.05f, 0.04f, 0.12f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                byte k = Get(m, x, y);
                if (k == 0)
                {
                    // The flame glows; it gets no outline.
                    bool solidNear = Solid(Get(m, x - 1, y)) || Solid(Get(m, x + 1, y)) || Solid(Get(m, x, y - 1)) || Solid(Get(m, x, y + 1));
                    if (solidNear) canvas.Set(ox + x, oy + y, outline);
                    continue;
                }
                var c = Palette[k];
                if (k is Shell or Trim)
                {
                    bool lit = Get(m, x - 1, y) != k && Get(m, x, y - 1) != k;
                    bool shade = Get(m, x + 1, y) == 0 || Get(m, x, y + 1) == 0;
                    if (lit) c = Mix(c, white, 0.35f);
                    else if (shade) c = Mix(c, dark, 0.3f);
                }
                canvas.Set(ox + x, oy + y, c);
            }
    }

    private static bool Solid(byte k) => k != 0 && k is not (Flame or FlameCore);

    private static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a);
}
