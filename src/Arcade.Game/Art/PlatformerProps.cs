using System.Numerics;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.PlatformerPalette;

namespace Arcade.Game.Art;

/// <summary>The platformer's level pieces as one sheet at 16 pixels per unit: the crate, the door (four frames from
/// shut to open), keys, the checkpoint flag (furled, then four frames flying), the heart pickup, spikes and acid
/// (four frames each), the sign, the moving platform and the exit portal. Frames whose piece stands on the ground
/// have their pivot at the bottom centre; the rest are centred.</summary>
internal static class PlatformerProps
{
    public const int Ppu = 16;
    private const int SheetWidth = 256;

    private delegate Color Painter(int x, int y, int frame, Random random);

    private sealed record Piece(string Name, int Width, int Height, Vector2 Pivot, int Frames, Painter Paint);

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    private static readonly Piece[] Pieces =
    [
        new("crate", 16, 16, Centre, 1, Crate),
        new("door", 16, 32, Bottom, 4, Door),
        new("key_gold", 16, 16, Centre, 1, (x, y, _, _) => Key(x, y, Gold, GoldDark, GoldLight)),
        new("key_blue", 16, 16, Centre, 1, (x, y, _, _) => Key(x, y, KeyBlue, KeyBlueDark, KeyBlueLight)),
        new("checkpoint_off", 16, 32, Bottom, 1, (x, y, _, _) => Checkpoint(x, y, -1)),
        new("checkpoint_on", 16, 32, Bottom, 4, (x, y, f, _) => Checkpoint(x, y, f)),
        new("heart", 16, 16, Centre, 4, HeartFrame),
        new("spikes", 16, 16, Centre, 4, Spikes),
        new("acid", 16, 16, Centre, 4, AcidTop),
        new("acid_deep", 16, 16, Centre, 4, AcidDeep),
        new("sign", 16, 16, Bottom, 1, Sign),
        new("platform", 48, 12, Centre, 1, Platform),
        new("portal", 16, 32, Bottom, 4, PortalFrame),
        new("switch_up", 16, 16, Bottom, 1, (x, y, _, _) => Switch(x, y, false)),
        new("switch_down", 16, 16, Bottom, 1, (x, y, _, _) => Switch(x, y, true)),
    ];

    /// <summary>The frame names: pieces with one frame by their name, animated ones as "name_0" … "name_3".</summary>
    public static IEnumerable<string> Names()
    {
        foreach (var p in Pieces)
            for (int f = 0; f < p.Frames; f++) yield return p.Frames == 1 ? p.Name : $"{p.Name}_{f}";
    }

    public static SpriteSheet Make(int seed)
    {
        // Shelf packing, left to right, a new shelf when a frame does not fit.
        var places = new List<(Piece Piece, int Frame, int X, int Y)>();
        int cx = 0, cy = 0, shelf = 0;
        foreach (var p in Pieces)
            for (int f = 0; f < p.Frames; f++)
            {
                if (cx + p.Width > SheetWidth) { cx = 0; cy += shelf; shelf = 0; }
                places.Add((p, f, cx, cy));
                cx += p.Width;
                shelf = Math.Max(shelf, p.Height);
            }
        int height = cy + shelf;
        height = (height + 15) / 16 * 16;
        var canvas = new PixelCanvas(SheetWidth, height);
        foreach (var (p, f, ox, oy) in places)
        {
            var random = new Random(seed + ox * 31 + oy);
            for (int y = 0; y < p.Height; y++)
                for (int x = 0; x < p.Width; x++)
                {
                    var c = p.Paint(x, y, f, random);
                    if (c.a > 0f) canvas.Set(ox + x, oy + y, c);
                }
        }
        var sheet = new SpriteSheet(canvas.ToTexture("Platformer/Props", smooth: false), Ppu, "Platformer/Props");
        foreach (var (p, f, ox, oy) in places)
            sheet.Add(p.Frames == 1 ? p.Name : $"{p.Name}_{f}", new PixelRect(ox, oy, p.Width, p.Height), p.Pivot);
        return sheet;
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));

    private static Color Crate(int x, int y, int frame, Random random)
    {
        if (x is 0 or 15 || y is 0 or 15) return Outline;
        // A braced frame with a cross plank.
        if (x is 1 or 2 or 13 or 14 || y is 1 or 2 or 13 or 14)
        {
            if ((x is 2 or 13) && (y is 2 or 13)) return Nail;
            return x == 1 || y == 1 ? WoodLight : WoodDark;
        }
        if (Math.Abs(x - y) <= 1) return Math.Abs(x - y) == 1 ? WoodDark : WoodLight;
        return y % 4 == 2 ? Shade(Wood, 0.85f) : Wood;
    }

    // The door sits in a stone frame; its panel slides up into the lintel as it opens (frame 0 shut, 3 open).
    private static Color Door(int x, int y, int frame, Random random)
    {
        bool framePx = x is 0 or 1 or 14 or 15 || y is 0 or 1 or 2;
        if (framePx)
        {
            if (x is 0 or 15 || y == 0) return Outline;
            int by = y % 6;
            return by == 5 || (x == 1 && y > 2) ? StoneDark : y == 1 ? StoneLight : Stone;
        }
        int lift = frame * 9;               // pixels the panel has risen
        int panelBottom = 31 - lift;
        if (y > panelBottom) return y == 31 ? Shade(Outline, 1.4f) : Shade(StoneDark, 0.35f);
        int py = y + lift;                   // the panel's own row
        if (py == 31 || x is 2 or 13) return Outline;
        if (py == 30) return MetalDark;
        if (py % 7 == 3) return MetalDark;
        if (x is 4 or 11 && py % 7 == 5) return Rivet;
        // The lock plate in the middle shows what key the door wants (gold).
        if (x is >= 6 and <= 9 && py is >= 15 and <= 19) return x is 6 or 9 || py is 15 or 19 ? GoldDark : py == 17 && x is 7 or 8 ? Outline : Gold;
        return x == 3 ? MetalLight : (x + py) % 11 == 0 ? Shade(Metal, 1.08f) : Metal;
    }

    private static Color Key(int x, int y, Color body, Color dark, Color light)
    {
        // A bow ring on the left, a shaft to the right with two teeth.
        float d = Dist(x, y, 5f, 8f);
        bool ring = d <= 4.2f && d >= 1.6f;
        bool shaft = x is >= 8 and <= 14 && y is 7 or 8;
        bool teeth = (x is 12 or 13 && y is 9 or 10) || (x == 10 && y == 9);
        if (ring || shaft || teeth)
        {
            if (ring && d > 3.4f || shaft && x == 14 || teeth && y == 10) return dark;
            if (ring && d < 2.4f) return dark;
            return y <= 7 && x < 8 || shaft && y == 7 ? light : body;
        }
        bool outline = Dist(x, y, 5f, 8f) <= 5f && Dist(x, y, 5f, 8f) >= 0.8f
            || x is >= 8 and <= 15 && y is >= 6 and <= 9 || (x is >= 11 and <= 14 && y is >= 9 and <= 11) || (x is >= 9 and <= 11 && y is >= 9 and <= 10);
        return outline ? Outline : None;
    }

    // A pole with a pennant: furled and grey until reached, then red and flying (the wave runs along it).
    private static Color Checkpoint(int x, int y, int frame)
    {
        if (y >= 29 && x is >= 3 and <= 12) return y == 29 || x is 3 or 12 ? Outline : StoneDark;
        if (x is 3 or 4 && y is >= 2 and < 29) return x == 3 ? Outline : SteelDark;
        if (x is 2 or 3 or 4 or 5 && y is 0 or 1) return frame >= 0 ? GoldLight : Steel;
        if (frame < 0)
        {
            // Furled: a limp grey pennant hanging down the pole.
            int hang = 13 - (x - 5) * 2;
            if (x is >= 5 and <= 9 && y >= 3 && y <= hang) return y == 3 || y == hang || x == 9 || y >= hang - 1 ? Outline : FlagOff;
            return None;
        }
        float wave = MathF.Sin((x - 5) * 0.7f - frame * MathF.PI / 2f) * 1.5f;
        int top = 3 + (int)MathF.Round(wave * (x - 5) / 10f), bottom = 12 - (x - 5) / 2 + (int)MathF.Round(wave * (x - 5) / 10f);
        if (x is >= 5 and <= 15 && y >= top && y <= bottom)
        {
            if (y == top || y == bottom || x == 15) return Outline;
            return y == top + 1 ? Shade(Flag, 1.25f) : (x + frame) % 4 == 0 ? Shade(Flag, 0.85f) : Flag;
        }
        return None;
    }

    // A heart whose shine pulses (frames 0–3).
    private static Color HeartFrame(int x, int y, int frame, Random random)
    {
        float u = (x + 0.5f - 8f) / 6.5f, v = (8.5f - (y + 0.5f)) / 6.5f + 0.15f;
        float f = MathF.Pow(u * u + v * v - 0.5f, 3f) - u * u * v * v * v * 0.9f;
        if (f > 0f)
        {
            float fo = MathF.Pow(u * u * 0.82f + v * v * 0.82f - 0.5f, 3f) - u * u * 0.82f * v * v * v * 0.82f * 0.9f;
            return fo <= 0f ? Outline : None;
        }
        float glow = frame switch { 0 => 0f, 1 => 0.5f, 2 => 1f, _ => 0.5f };
        if (Dist(x, y, 5.5f, 5.5f) < 1.6f) return Shade(HeartLight, 1f + 0.1f * glow);
        if (v < -0.4f || u > 0.55f) return HeartDark;
        return Color.Lerp(PlatformerPalette.Heart, HeartLight, glow * 0.35f);
    }

    // Four steel spikes on a base plate; a glint slides across them frame by frame.
    private static Color Spikes(int x, int y, int frame, Random random)
    {
        if (y >= 13) return y == 15 || x is 0 or 15 ? Outline : y == 13 ? SteelDark : Shade(SteelDark, 0.8f);
        int local = x % 4;
        // Each spike is four pixels wide: its two middle columns reach the top, the outer ones half-way.
        int tip = local is 1 or 2 ? 2 : 8;
        if (y < tip) return None;
        if (y == tip || local == 0) return Outline;
        if (x / 4 == frame && local == 1) return Color.White;
        return local == 1 ? Steel : local == 2 ? SteelDark : Shade(Steel, 0.8f);
    }

    // The acid's surface: a wavering bright top with bubbles that rise and pop over the four frames.
    private static Color AcidTop(int x, int y, int frame, Random random)
    {
        float phase = frame * MathF.PI / 2f;
        int surface = 4 + (int)MathF.Round(MathF.Sin(x * 0.8f + phase) * 1.2f);
        if (y < surface)
        {
            // A bubble above the surface on frames 1 and 2.
            if (frame is 1 or 2 && Dist(x, y, 10f, surface - frame + 0.5f) < 1.3f) return AcidLight;
            return None;
        }
        if (y == surface) return AcidLight;
        if (y == surface + 1) return Acid;
        return AcidBody(x, y, frame);
    }

    private static Color AcidDeep(int x, int y, int frame, Random random) => AcidBody(x, y, frame);

    private static Color AcidBody(int x, int y, int frame)
    {
        int rise = (y + frame * 4) % 16;
        if ((x == 4 && rise == 6) || (x == 11 && rise == 13)) return AcidLight;
        return (x + y * 2 + frame) % 9 == 0 ? Acid : AcidDark;
    }

    private static Color Sign(int x, int y, int frame, Random random)
    {
        // A board on a post; the lines stand for its text.
        if (x is 7 or 8 && y >= 10) return x == 7 ? Outline : WoodDark;
        if (y is >= 1 and <= 10 && x is >= 1 and <= 14)
        {
            if (y is 1 or 10 || x is 1 or 14) return Outline;
            if (y == 2) return WoodLight;
            if ((y is 4 or 7) && x is >= 3 and <= 12 && (x + y) % 5 != 0) return Nail;
            return y == 9 ? WoodDark : Wood;
        }
        return None;
    }

    // A riveted metal platform three units wide with hazard stripes on its front and a gear showing underneath.
    private static Color Platform(int x, int y, int frame, Random random)
    {
        if (y >= 8)
        {
            float d = Dist(x, y, 24f, 8f);
            if (d < 4f) return d > 3f ? Outline : d < 1.5f ? MetalLight : MetalDark;
            return None;
        }
        if (y is 0 or 7 || x is 0 or 47) return Outline;
        if (y == 1) return MetalLight;
        if (y is 4 or 5) return (x + y) % 6 < 3 ? Hazard : Outline;
        if (y == 6) return MetalDark;
        return x % 8 == 3 && y == 2 ? Rivet : Metal;
    }

    // A pressure plate on a stone base: its red button stands proud until something heavy presses it flush and green.
    private static Color Switch(int x, int y, bool down)
    {
        if (y >= 12) return y == 15 || x is 0 or 15 || y == 12 ? Outline : y == 13 ? StoneLight : Stone;
        int top = down ? 10 : 7;
        if (x is < 3 or > 12 || y < top) return None;
        if (y == top || x is 3 or 12) return Outline;
        var c = down ? Acid : Flag;
        return y == top + 1 ? Shade(c, 1.25f) : c;
    }

    // The exit: a stone arch holding a swirling violet light.
    private static Color PortalFrame(int x, int y, int frame, Random random)
    {
        float d = Dist(x, y, 8f, 10f);
        bool arch = y >= 10 ? x is 0 or 1 or 14 or 15 : d is >= 6.4f and <= 8.2f;
        if (arch)
        {
            if (x is 0 or 15 && y >= 10 || y < 10 && d > 7.6f) return Outline;
            return (y % 5 == 0) ? StoneDark : StoneLight;
        }
        bool inside = y >= 10 ? x is > 1 and < 14 : d < 6.4f;
        if (!inside) return None;
        if (y == 31) return Outline;
        float a = MathF.Atan2(y + 0.5f - 18f, x + 0.5f - 8f);
        float r = Dist(x, y, 8f, 18f);
        float swirl = MathF.Sin(a * 2f + r * 0.7f - frame * MathF.PI / 2f);
        return swirl > 0.55f ? PortalLight : swirl > -0.2f ? Portal : Shade(Portal, 0.6f);
    }
}
