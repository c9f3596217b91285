using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The platformer's tile sheet: 16-pixel pixel-art tiles in a 4 × 2 grid, named frames so tilesets and
/// scene files can pick them ("Platformer/Tiles#grass"). Ground tiles share a warm earth palette with a light from
/// the top-left; the last row holds a wooden plank (for one-way platforms), a metal block and two background pieces.</summary>
internal static class PlatformerTiles
{
    public const int Size = 16;

    /// <summary>Frame names in grid order, left to right, top row first.</summary>
    public static readonly string[] Names = ["grass", "dirt", "stone", "brick", "plank", "metal", "bush", "hill"];

    public static SpriteSheet Make(int seed)
    {
        var canvas = new PixelCanvas(Size * 4, Size * 2);
        var random = new Random(seed);
        for (int i = 0; i < Names.Length; i++)
        {
            int ox = i % 4 * Size, oy = i / 4 * Size;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    var c = Pixel(Names[i], x, y, random);
                    if (c.a > 0f) canvas.Set(ox + x, oy + y, c);
                }
        }
        var texture = canvas.ToTexture("Platformer/Tiles", smooth: false);
        var sheet = new SpriteSheet(texture, Size, "Platformer/Tiles");
        sheet.SliceGrid(Size, Size, new Vector2(0.5f, 0.5f), names: Names);
        return sheet;
    }

    private static readonly Color Dirt = new(0.47f, 0.3f, 0.18f), DirtDark = new(0.34f, 0.2f, 0.12f), DirtLight = new(0.58f, 0.39f, 0.23f);
    private static readonly Color Grass = new(0.36f, 0.68f, 0.24f), GrassLight = new(0.55f, 0.84f, 0.32f), GrassDark = new(0.22f, 0.47f, 0.16f);
    private static readonly Color Stone = new(0.5f, 0.52f, 0.56f), StoneDark = new(0.33f, 0.34f, 0.38f), StoneLight = new(0.68f, 0.7f, 0.74f);
    private static readonly Color Brick = new(0.66f, 0.3f, 0.22f), Mortar = new(0.42f, 0.36f, 0.33f);
    private static readonly Color Wood = new(0.72f, 0.5f, 0.27f), WoodDark = new(0.48f, 0.31f, 0.16f);
    private static readonly Color Metal = new(0.58f, 0.64f, 0.7f), MetalDark = new(0.32f, 0.36f, 0.42f), Rivet = new(0.85f, 0.88f, 0.92f);
    private static readonly Color Leaf = new(0.2f, 0.5f, 0.3f), LeafLight = new(0.32f, 0.62f, 0.36f);
    private static readonly Color Hill = new(0.42f, 0.58f, 0.62f), HillLight = new(0.52f, 0.68f, 0.7f);
    private static readonly Color None = new(0f, 0f, 0f, 0f);

    private static Color Pixel(string tile, int x, int y, Random random)
    {
        float speck = (float)random.NextDouble();
        switch (tile)
        {
            case "grass":
            {
                // A blade fringe over dirt: the fringe's depth wavers from column to column.
                int depth = 4 + (x * 7 + 3) % 3;
                if (y == 0) return x % 3 == 1 ? GrassLight : Grass;
                if (y < depth) return y == depth - 1 ? GrassDark : speck < 0.2f ? GrassLight : Grass;
                return Earth(x, y, speck);
            }
            case "dirt":
                return Earth(x, y, speck);
            case "stone":
            {
                // Two rows of offset blocks with a light top-left edge and a dark bottom-right one.
                int row = y / 8, bx = (x + (row == 1 ? 5 : 0)) % 16, by = y % 8;
                if (by == 7 || bx == 15 || bx == 7) return StoneDark;
                if (by == 0 || bx == 0 || bx == 8) return StoneLight;
                return speck < 0.12f ? StoneDark : Stone;
            }
            case "brick":
            {
                int row = y / 4, bx = (x + (row % 2 == 1 ? 4 : 0)) % 8;
                if (y % 4 == 3 || bx == 7) return Mortar;
                return speck < 0.15f ? Brick * 0.85f : Brick;
            }
            case "plank":
            {
                // A plank in the top five rows; the rest of the cell stays clear so a one-way platform looks thin.
                if (y > 5) return y == 6 && x % 5 == 2 ? WoodDark * 0.8f : None;
                if (y == 0) return Wood * 1.15f;
                if (y == 5 || x == 0 || x == 15) return WoodDark;
                return x % 8 == 3 && y == 2 ? WoodDark : Wood;
            }
            case "metal":
            {
                if (x == 0 || y == 0) return Metal * 1.2f;
                if (x == 15 || y == 15) return MetalDark;
                if ((x is 2 or 13) && (y is 2 or 13)) return Rivet;
                return (x + y) % 6 == 0 ? Metal * 1.08f : Metal;
            }
            case "bush":
            {
                // Three overlapping leaf balls resting on the bottom edge.
                float d = MathF.Min(Dist(x, y, 5, 10, 5.5f), MathF.Min(Dist(x, y, 10, 9, 5.5f), Dist(x, y, 8, 6, 4.5f)));
                if (d > 0f) return None;
                return d > -1.2f ? Leaf * 0.8f : speck < 0.25f || (x + y) % 5 == 0 ? LeafLight : Leaf;
            }
            default: // "hill": a distant rounded hill top for background layers
            {
                float top = 6f + 0.05f * (x - 8) * (x - 8);
                if (y < top) return None;
                return y < top + 1.5f ? HillLight : Hill;
            }
        }
    }

    private static Color Earth(int x, int y, float speck)
    {
        if (speck < 0.08f) return DirtDark;
        if (speck > 0.94f) return DirtLight;
        return (x * 3 + y * 5) % 11 == 0 ? DirtDark : Dirt;
    }

    private static float Dist(int x, int y, float cx, float cy, float r) => MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r;
}
