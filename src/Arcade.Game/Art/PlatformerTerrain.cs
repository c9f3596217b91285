/*
 * Paints the ground pieces and decorations in code, one pixel at a time, and packs them into one
 * sprite sheet. Make fills the grid in two passes: the rows of Kinds take their colours from
 * Ground, the rows below from Extra, and a colour with zero alpha is not written. Both painters
 * work from coordinates inside the tile (0 to 15, y counted down from the top) plus one number
 * from the cell's own Random, so a seed gives a repeatable picture. The strings in Kinds and
 * Extras serve both as frame names and as switch cases, and their order fixes the cell that each
 * one is painted in.
 */
using System.Numerics;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.PlatformerPalette;

namespace Arcade.Game.Art;

/// <summary>The platformer levels' tile sheet, 20 tiles of 16 pixels a row. Rows 0–3 are the four ground kinds
/// (grass, stone, wood, metal): column <c>m</c> (0–15) is the piece whose open sides are the bits of <c>m</c>
/// (1 top, 2 right, 4 bottom, 8 left), so a level picks each cell's piece from its neighbours and edges and corners
/// join; columns 16–19 are the inside corners (the open diagonal: top-left, top-right, bottom-right, bottom-left).
/// Row 4 holds the one-way platforms (left, middle, right of a wooden, a metal and a stone one) and decorations,
/// row 5 more decorations and the dark back walls of caves and buildings. Frames are named
/// "grass_5", "stone_c1", "plank_l", "tuft", … (see <see cref="Names"/>).</summary>
internal static class PlatformerTerrain
{
    /// <summary>
    /// The painters write tile edges and middles as the literals 15 and 8, so changing Size alone
    /// would not rescale the art. Rows is the 4 ground rows plus 40 extras / 20 columns = 2.
    /// </summary>
    public const int Size = 16, Columns = 20, Rows = 6;

    /// <summary>
    /// The index here is the sheet row, and Ground switches on the string. A name without its own
    /// case there is painted as metal.
    /// </summary>
    public static readonly string[] Kinds = ["grass", "stone", "wood", "metal"];

    /// <summary>Decorations and one-way pieces of rows 4 and 5, in grid order.</summary>
    public static readonly string[] Extras =
    [
        "plank_l", "plank_m", "plank_r", "grate_l", "grate_m", "grate_r", "ledge_l", "ledge_m", "ledge_r", "tuft",
        "flowers", "rock", "mushroom", "bush", "fence", "vine", "lantern", "pipe_h", "pipe_v", "reeds",
        "back_stone", "back_brick", "back_wood", "back_metal", "window", "torch", "chain", "bones", "crystal", "barrel",
        "cog", "stripes", "stalactite", "moss", "arrow", "pipe_joint", "grass_tall", "planks_back", "vent", "skull",
    ];

    /// <summary>Every frame name in grid order.</summary>
    public static readonly string[] Names = MakeNames();

    /// <summary>
    /// Runs as the static initialiser of Names. Static fields initialise in textual order, so Kinds
    /// and Extras must stay declared above Names or they would still be null here.
    /// </summary>
    private static string[] MakeNames()
    {
        var names = new List<string>();
        foreach (var kind in Kinds)
        {
            // Each kind adds 16 + 4 = 20 names, exactly one grid row, which keeps later names
            // aligned with their cells: "stone_c1" is index 20 + 16 + 1 = 37, row 1, column 17.
            for (int m = 0; m < 16; m++) names.Add($"{kind}_{m}");
            for (int c = 0; c < 4; c++) names.Add($"{kind}_c{c}");
        }
        // The extras start at index 80, the first cell of row 4.
        names.AddRange(Extras);
        return names.ToArray();
    }

    public static SpriteSheet Make(int seed)
    {
        var canvas = new PixelCanvas(Size * Columns, Size * Rows);
        for (int k = 0; k < Kinds.Length; k++)
            for (int col = 0; col < Columns; col++)
            {
                // Columns 16 to 19 have no open side, so their mask is 0 and only the corner index
                // (0 to 3) sets them apart from the fully enclosed piece in column 0. For the
                // first 16 columns the corner is -1, meaning none.
                int mask = col < 16 ? col : 0;
                int corner = col < 16 ? -1 : col - 16;
                // A generator per cell keeps the specks of one tile unaffected by changes to
                // another. The offsets do not collide: kinds are 97 apart with only 20 columns,
                // the highest is 3 * 97 + 19 = 310, and the extras begin at 1000.
                var random = new Random(seed + k * 97 + col);
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                    {
                        var c = Ground(Kinds[k], x, y, mask, corner, random);
                        if (c.a > 0f) canvas.Set(col * Size + x, k * Size + y, c);
                    }
            }
        for (int i = 0; i < Extras.Length; i++)
        {
            // Wraps the flat list into rows: "bones" is index 27, so column 7, row 5. A 41st extra
            // would land in row 6, below the canvas, unless Rows grows too.
            int col = i % Columns, row = 4 + i / Columns;
            var random = new Random(seed + 1000 + i);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    var c = Extra(Extras[i], x, y, random);
                    if (c.a > 0f) canvas.Set(col * Size + x, row * Size + y, c);
                }
        }
        var sheet = new SpriteSheet(canvas.ToTexture("Platformer/Terrain", smooth: false), Size, "Platformer/Terrain");
        // Names has to list the frames in the order in which the two loops above place the cells,
        // left to right and top row first.
        sheet.SliceGrid(Size, Size, new Vector2(0.5f, 0.5f), names: Names);
        return sheet;
    }

    // One pixel of a ground piece. Open sides get the outline and a bevel; an inside corner gets the edge's
    // continuation in its corner pixels, so a step in the ground shows no seam.
    private static Color Ground(string kind, int x, int y, int mask, int corner, Random random)
    {
        // Unpacks the open sides: mask 9 is 1 + 8, so top and left are open.
        bool n = (mask & 1) != 0, e = (mask & 2) != 0, s = (mask & 4) != 0, w = (mask & 8) != 0;
        // Drawn before any return, so each pixel uses up exactly one number. Drawing it only where
        // it is needed would make the speckle depend on the branches taken by earlier pixels.
        float speck = (float)random.NextDouble();
        // Rounded outer corners: the very corner pixel of two open sides is left clear.
        if ((n && w && x == 0 && y == 0) || (n && e && x == 15 && y == 0) || (s && w && x == 0 && y == 15) || (s && e && x == 15 && y == 15))
            return None;
        int dx0 = x, dx1 = 15 - x, dy0 = y, dy1 = 15 - y;
        int edge = int.MaxValue; // distance to the nearest open side
        // With mask 3 (top and right), pixel (14, 5) is 5 from the top and 1 from the right, so
        // edge is 1. With no open side edge keeps its huge start value, and the tests against
        // small distances below all fail.
        if (n) edge = Math.Min(edge, dy0);
        if (s) edge = Math.Min(edge, dy1);
        if (w) edge = Math.Min(edge, dx0);
        if (e) edge = Math.Min(edge, dx1);
        // Taking the larger of the two distances gives square rings round the corner, so the value
        // is 0 at the single corner pixel only. Pieces that are not inside corners get a value
        // that matches no test.
        int cornerDist = corner switch
        {
            0 => Math.Max(dx0, dy0),
            1 => Math.Max(dx1, dy0),
            2 => Math.Max(dx1, dy1),
            3 => Math.Max(dx0, dy1),
            _ => int.MaxValue,
        };
        switch (kind)
        {
            case "grass":
            {
                // The cap's depth cycles 4, 5, 6 from column to column, which gives the grass a
                // ragged lower edge without using the random number.
                int depth = 4 + (x * 7 + 3) % 3;
                // The outline of an open side runs past the grass cap too, so a ledge's corner reads as one edge.
                if (w && x == 0 || e && x == 15) return Outline;
                if (n)
                {
                    if (y == 0) return Outline;
                    // From the top down: a light row at y 1, then grass with about one light pixel
                    // in five, then a dark row at depth - 1 that sets the cap off from the earth.
                    if (y < depth) return y == 1 ? GrassLight : y == depth - 1 ? GrassDark : speck < 0.2f ? GrassLight : Grass;
                    // Blades hanging over the earth below the cap.
                    if (y == depth && (x * 5) % 7 < 2) return GrassDark;
                }
                if (w && x == 0 || e && x == 15 || s && y == 15) return Outline;
                // The cap wraps round the open side's top corner.
                if (n && (w && x == 1 || e && x == 14) && y < depth + 2) return GrassDark;
                if (corner is 0 or 1)
                {
                    // The neighbour's cap continues into this corner.
                    int cx = corner == 0 ? dx0 : dx1;
                    // Carries the cap two columns into the tile, at the same depth formula as the
                    // open-topped pieces use, and the next test closes it with a dark third
                    // column.
                    if (cx <= 1 && dy0 < depth) return dy0 == depth - 1 ? GrassDark : Grass;
                    if (cx == 2 && dy0 < depth) return GrassDark;
                }
                // Only the bottom corners get an outline pixel; the top ones have already returned
                // cap colours there.
                if (corner is 2 or 3 && cornerDist == 0) return Outline;
                // Darkens the earth one pixel inside an open left, right or bottom side. Along an
                // open top the cap has returned before this point.
                if (edge == 1) return DirtDark;
                if (s && y == 14 && x % 5 == 2) return DirtDark;
                return Earth(x, y, speck);
            }
            case "stone":
            {
                if (edge == 0 || cornerDist == 0) return Outline;
                // The order settles the corners: the top row wins over the left column, and both
                // light sides win over the dark bottom and right. About a third of the top row is
                // moss.
                if (n && y == 1) return speck < 0.35f ? Moss : StoneLight;
                if (w && x == 1) return StoneLight;
                if (s && y == 14 || e && x == 14) return StoneDark;
                // Two rows of offset blocks, light top-left edges and dark bottom-right ones.
                int row = y / 8, bx = (x + (row == 1 ? 4 : 12)) % 8, by = y % 8;
                // The dark joints are tested before the light edges, so a joint stays unbroken
                // where it crosses a block's light top row.
                if (by == 7 || bx == 7) return StoneDark;
                if (by == 0 || bx == 0) return Shade(Stone, 1.15f);
                return speck < 0.1f ? StoneDark : speck > 0.93f ? StoneLight : Stone;
            }
            case "wood":
            {
                if (edge == 0 || cornerDist == 0) return Outline;
                // A beam frame along the open sides, planks inside.
                if (edge <= 2) return edge == 1 && (n || w) && (y == 1 || x == 1) ? WoodLight : WoodDark;
                // The outline and frame have taken distances 0 to 2, so the nails sit on the first
                // pixels inside them. With only the top open they fall at (3, 3) and (12, 3).
                if ((n && y == 3 || s && y == 12) && (x == 3 || x == 12) || (w && x == 3 || e && x == 12) && (y == 3 || y == 12)) return Nail;
                // Planks are four pixels high: a light row, two plain rows and a dark gap.
                int py = y % 4;
                if (py == 3) return WoodDark;
                // Butt joints alternate between columns 5 and 11 from one plank to the next, so
                // they never line up vertically in adjacent planks.
                int seam = (y / 4) % 2 == 0 ? 5 : 11;
                if (x == seam) return WoodDark;
                if (py == 0) return WoodLight;
                return speck < 0.08f ? Shade(Wood, 0.85f) : (x + y * 3) % 13 == 0 ? Shade(Wood, 0.9f) : Wood;
            }
            default: // metal
            {
                if (edge == 0 || cornerDist == 0) return Outline;
                // The lit top and left sides win at shared corners: with top and right open, pixel
                // (14, 1) is light.
                if (edge == 1) return (n && y == 1) || (w && x == 1) ? MetalLight : MetalDark;
                // Rivets follow the second ring in from the open sides, four pixels apart: with
                // only the top open they are at x 2, 6, 10 and 14 of row 2.
                if (edge == 2 && (x + y) % 4 == 0) return Rivet;
                // Plates of 8 pixels with a bevel.
                int px = x % 8, py = y % 8;
                if (px == 7 || py == 7) return MetalDark;
                if (px == 0 || py == 0) return MetalLight;
                if (px == 2 && py == 2) return Rivet;
                return (x + 2 * y) % 9 == 0 ? Shade(Metal, 1.06f) : Metal;
            }
        }
    }

    private static Color Earth(int x, int y, float speck)
    {
        // The random specks come first, about 7% dark and 5% light; the remaining pixels follow a
        // fixed lattice. There (3, 4) gives 9 + 20 = 29, a pebble, and (2, 1) gives 11, dark
        // earth. The test for 29 precedes the one for 11, so (0, 0), which satisfies both, can be
        // a pebble.
        if (speck < 0.07f) return DirtDark;
        if (speck > 0.95f) return DirtLight;
        if ((x * 3 + y * 5) % 29 == 0) return Pebble;
        return (x * 3 + y * 5) % 11 == 0 ? DirtDark : Dirt;
    }

    /// <summary>
    /// Measures from the pixel's centre, hence the 0.5. A centre of (8, 8) therefore lies between
    /// the four middle pixels, and shapes round it come out symmetric in the 16-pixel cell.
    /// </summary>
    private static float Dist(int x, int y, float cx, float cy) => MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));

    /// <summary>
    /// Chooses one pixel of a decoration by name, with None for whatever lies outside its shape.
    /// The tests in each case run front to back: the first match wins, so parts tested earlier
    /// appear on top.
    /// </summary>
    private static Color Extra(string name, int x, int y, Random random)
    {
        float speck = (float)random.NextDouble();
        switch (name)
        {
            case "plank_l": case "plank_m": case "plank_r":
            {
                // A board in the top six rows with a post under each end piece.
                bool left = name == "plank_l", right = name == "plank_r";
                if (y <= 5)
                {
                    // Only the end pieces get a side outline, so middle pieces join into an
                    // unbroken board of any length.
                    if (y == 0 || y == 5 || left && x == 0 || right && x == 15) return Outline;
                    if (y == 1) return WoodLight;
                    if (y == 4) return WoodDark;
                    if ((left && x == 3 || right && x == 12) && y == 2) return Nail;
                    return x % 8 == 6 && y == 3 ? WoodDark : Wood;
                }
                if ((left && x is >= 2 and <= 4 || right && x is >= 11 and <= 13) && y < 10)
                    return x is 2 or 13 || y == 9 ? Outline : WoodDark;
                return None;
            }
            case "grate_l": case "grate_m": case "grate_r":
            {
                bool left = name == "grate_l", right = name == "grate_r";
                // Row 5 holds short stubs directly under the bars, which stand at the same
                // columns, x % 4 == 1.
                if (y > 4) return y == 5 && x % 4 == 1 ? Outline : None;
                if (y == 0 || y == 4 || left && x == 0 || right && x == 15) return Outline;
                if (y == 1) return MetalLight;
                return x % 4 == 1 ? Outline : y == 3 ? MetalDark : Metal;
            }
            case "ledge_l": case "ledge_m": case "ledge_r":
            {
                bool left = name == "ledge_l", right = name == "ledge_r";
                // Tapers the underside towards the free end. On the left piece the lowest row is
                // 3, 4, 5 and then 6 for x = 0, 1, 2 and 3 onwards; the right piece mirrors this.
                // The outline follows because it is tested against the same value.
                int bottom = 6 - (left ? Math.Max(0, 3 - x) : right ? Math.Max(0, x - 12) : 0);
                if (y > bottom) return None;
                if (y == 0 || y == bottom || left && x == 0 || right && x == 15) return Outline;
                if (y == 1) return speck < 0.4f ? Moss : StoneLight;
                return x % 8 == 5 ? StoneDark : y == bottom - 1 ? StoneDark : Stone;
            }
            case "tuft":
            {
                // Blade height by column, measured up from the tile's bottom. At x 9 the height is
                // 9, so the blade fills rows 7 to 15 with a light tip at row 7.
                int h = x switch { 3 => 5, 5 => 8, 7 => 6, 9 => 9, 11 => 5, 13 => 7, _ => 0 };
                if (h > 0 && y >= 16 - h) return y == 16 - h ? GrassLight : Grass;
                return (x is 4 or 8 or 12) && y >= 13 ? GrassDark : None;
            }
            case "flowers":
            {
                // Each entry is a flower's centre and petal colour. The four direct neighbours are
                // petals, and the stem starts two rows below the centre so that it leaves the
                // lower petal alone.
                foreach (var (fx, fy, c) in new[] { (4, 8, PetalPink), (10, 6, Petal), (13, 10, Gold) })
                {
                    if (x == fx && y > fy + 1) return GrassDark;
                    if (Math.Abs(x - fx) + Math.Abs(y - fy) == 1) return c;
                    if (x == fx && y == fy) return Gold;
                }
                return y >= 14 && x % 3 != 0 ? Grass : None;
            }
            case "rock":
            {
                // The larger of two scaled distances makes a box, not a dome: columns 2 to 14,
                // rows 10 to 15. Beyond 0.85 lies the outline, which covers the sides and top but
                // not the bottom, where the rock meets the ground.
                float d = MathF.Max(Math.Abs(x - 8f) / 6.5f, (15.5f - y) / 6f);
                if (y > 15 || d > 1f) return None;
                if (d > 0.85f) return Outline;
                return y < 12 && x < 8 ? StoneLight : speck < 0.15f ? StoneDark : Stone;
            }
            case "mushroom":
            {
                if (y >= 11 && x is >= 6 and <= 9) return x == 6 || x == 9 ? Outline : Petal;
                float d = Dist(x, y, 8f, 11f);
                // The cap is the upper part of a disc, cut off at row 10 with an outlined
                // underside, and the stem starts directly beneath it.
                if (y <= 10 && d < 6.5f)
                {
                    if (d > 5.5f || y == 10) return Outline;
                    return (x, y) is (6, 7) or (10, 8) or (8, 6) ? Petal : Flag;
                }
                return None;
            }
            case "bush":
            {
                // The smallest of the three signed distances describes the merged shape, negative
                // inside. The outline test below therefore follows the common silhouette and draws
                // no lines where the balls overlap.
                float d = MathF.Min(Dist(x, y, 5f, 11f) - 5f, MathF.Min(Dist(x, y, 11f, 10f) - 5f, Dist(x, y, 8f, 7f) - 4.5f));
                if (d > 0f || y > 15) return None;
                if (d > -1f) return Outline;
                return speck < 0.25f || (x + y) % 5 == 0 ? LeafLight : Leaf;
            }
            case "fence":
            {
                bool post = x is 2 or 3 or 12 or 13;
                // Posts come before the rails, so they stand in front. The rails span the full
                // width and meet those of a neighbouring fence tile.
                if (post && y >= 3) return x is 2 or 13 ? Outline : WoodDark;
                if (y is 6 or 7 or 11 or 12) return y is 6 or 11 ? WoodLight : Wood;
                if (y is 5 or 8 or 10 or 13) return Outline;
                return None;
            }
            case "vine":
            {
                // The stem sways up to two pixels either side of column 7: row 2 puts it at 9, row
                // 7 at 5. Leaves are placed relative to it and so follow the sway.
                int vx = 7 + (int)MathF.Round(MathF.Sin(y * 0.7f) * 2f);
                if (x == vx) return GrassDark;
                if (y % 4 == 1 && (x == vx + 1 || x == vx - 1)) return LeafLight;
                return None;
            }
            case "lantern":
            {
                if (x == 8 && y < 4) return Outline;
                if (x is >= 5 and <= 11 && y is >= 4 and <= 13)
                {
                    if (x is 5 or 11 || y is 4 or 13) return Outline;
                    // The two dark bars are tested before the glow, so they cross the light.
                    return y is 6 or 11 ? GoldDark : Dist(x, y, 8f, 8.5f) < 2.5f ? GoldLight : Gold;
                }
                return None;
            }
            case "pipe_h":
                if (y is < 4 or > 11) return None;
                if (y is 4 or 11) return Outline;
                return y == 5 ? MetalLight : y == 10 ? MetalDark : x % 8 == 0 ? MetalDark : Metal;
            case "pipe_v":
                if (x is < 4 or > 11) return None;
                if (x is 4 or 11) return Outline;
                return x == 5 ? MetalLight : x == 10 ? MetalDark : y % 8 == 0 ? MetalDark : Metal;
            case "pipe_joint":
                // Spans 3 to 12 in both directions, one pixel more on each side than the pipes' 4
                // to 11, so it reads as a collar round them.
                if (x is < 3 or > 12 || y is < 3 or > 12) return None;
                if (x is 3 or 12 || y is 3 or 12) return Outline;
                return (x is 5 or 10) && (y is 5 or 10) ? Rivet : x < 6 ? MetalLight : Metal;
            case "reeds":
            {
                int h = x switch { 3 => 12, 6 => 9, 9 => 14, 12 => 10, _ => 0 };
                // The top three rows of a stalk are its brown head: at x 9 the height is 14, so
                // the head is rows 2 to 4 and the stem runs on to row 15.
                if (h > 0 && y >= 16 - h) return y < 19 - h ? WoodDark : GrassDark;
                return None;
            }
            case "back_stone":
            {
                int row = y / 8, bx = (x + (row == 1 ? 4 : 12)) % 8, by = y % 8;
                return Shade(by == 7 || bx == 7 ? StoneDark : speck < 0.1f ? StoneDark : Stone, 0.42f);
            }
            case "back_brick":
            {
                // Odd courses shift by half a brick. The upright joints are at x 7 and 15 in even
                // courses and at 3 and 11 in odd ones.
                int row = y / 4, bx = (x + (row % 2 == 1 ? 4 : 0)) % 8;
                return Shade(y % 4 == 3 || bx == 7 ? StoneDark : speck < 0.15f ? Shade(Flag, 0.7f) : Shade(Flag, 0.6f), 0.5f);
            }
            case "back_wood":
                return Shade(x % 4 == 3 ? WoodDark : speck < 0.1f ? WoodDark : Wood, 0.4f);
            case "back_metal":
            {
                int px = x % 8, py = y % 8;
                return Shade(px == 7 || py == 7 ? MetalDark : px == 1 && py == 1 ? MetalLight : Metal, 0.38f);
            }
            case "planks_back":
                // Uses the same gaps and staggered seams as the wooden ground, so the planks line
                // up with it, but without grain or frame.
                return Shade(y % 4 == 3 ? WoodDark : x == ((y / 4) % 2 == 0 ? 5 : 11) ? WoodDark : Wood, 0.55f);
            case "window":
            {
                // Outside the opening the cell is filled with shaded stone at the same factor as
                // "back_stone", so the window can sit in that wall.
                if (x is < 3 or > 12 || y is < 2 or > 14) return Shade(Stone, 0.42f);
                if (x is 3 or 12 || y is 2 or 14 || x == 7 || x == 8 || y == 8) return Shade(StoneDark, 0.6f);
                return y < 8 ? Shade(GoldLight, 0.9f) : Gold;
            }
            case "torch":
            {
                if (x is 7 or 8 && y is >= 8 and <= 14) return WoodDark;
                // The flame's centre drops half a pixel in odd columns, which roughens its edge.
                // The rings inside it run from light to dark going outwards.
                float d = Dist(x, y, 8f, 5f + (x % 2) * 0.5f);
                if (y < 8 && d < 3.5f) return d < 1.5f ? GoldLight : d < 2.5f ? Gold : Flag;
                return None;
            }
            case "chain":
                if (x is < 6 or > 9) return None;
                // The pattern repeats every six rows: four rows of a hollow link seen from the
                // front, then two rows of a narrow link seen from the side.
                return y % 6 < 4 ? (x is 6 or 9 ? SteelDark : y % 6 is 0 or 3 ? SteelDark : None) : x is 7 or 8 ? Steel : None;
            case "bones":
            {
                if (y is 13 or 14 && x is >= 2 and <= 13) return y == 13 ? Petal : Shade(Petal, 0.75f);
                if ((x is 1 or 2 or 13 or 14) && y is 12 or 15) return Petal;
                return None;
            }
            case "skull":
            {
                float d = Dist(x, y, 8f, 9f);
                if (d > 5.5f || y > 15) return None;
                if (d > 4.6f) return Outline;
                if ((x is 6 && y is 9) || (x is 10 && y is 9) || (x is 5 or 6 or 10 or 11) && y is 8 or 10 && Math.Abs(x - 8) > 1) return Outline;
                if (y >= 13 && x % 2 == 0) return Outline;
                return Petal;
            }
            case "crystal":
            {
                // Integer division widens the shape by one pixel per side every two rows: 0 at
                // rows 3 and 4, 1 at row 5, 6 at row 15. Where half is 0 the tip is a single
                // outline pixel.
                int half = Math.Max(0, (y - 3) / 2);
                if (y < 3 || Math.Abs(x - 8) > half || y > 15) return None;
                if (Math.Abs(x - 8) == half) return Outline;
                return x < 8 ? PortalLight : Portal;
            }
            case "barrel":
            {
                if (x is < 3 or > 12 || y < 2) return None;
                if (x is 3 or 12 || y is 2 or 15) return Outline;
                // Hoops come before the staves so that they run across them unbroken.
                if (y is 5 or 12) return SteelDark;
                return x < 6 ? WoodLight : x % 3 == 0 ? WoodDark : Wood;
            }
            case "cog":
            {
                float d = Dist(x, y, 8f, 8f);
                float a = MathF.Atan2(y + 0.5f - 8f, x + 0.5f - 8f);
                // cos(8a) peaks eight times per turn, giving eight teeth. The radius is 7 on a
                // tooth and 5.5 between teeth, and the outline below is measured from that
                // changing radius, so it traces the teeth.
                float r = 5.5f + (MathF.Cos(a * 8f) > 0.2f ? 1.5f : 0f);
                if (d > r) return None;
                if (d > r - 1f || d < 2f) return Outline;
                return d < 3.5f ? MetalDark : Metal;
            }
            case "stripes":
                if (y is < 5 or > 10) return None;
                if (y is 5 or 10) return Outline;
                // Diagonal bands of four pixels each. The period of 8 divides the tile width, so
                // the stripes continue across tiles placed side by side.
                return (x + y) % 8 < 4 ? Hazard : Outline;
            case "stalactite":
            {
                // Narrows downwards from 6 pixels either side at the top to a single outline pixel
                // at rows 11 and 12.
                int half = Math.Max(0, (12 - y) / 2);
                if (y > 12 || Math.Abs(x - 8) > half) return None;
                if (Math.Abs(x - 8) == half) return Outline;
                return x < 8 ? StoneLight : Stone;
            }
            case "moss":
                // The fringe hangs 3, 5, 7, 4 and 6 rows deep in turn, repeating every five
                // columns.
                return y < 3 + (x * 7 % 5) ? (y == 0 ? GrassLight : Moss) : None;
            case "arrow":
            {
                // A wooden way-marker pointing right on a post.
                if (x is 7 or 8 && y >= 9) return x == 7 ? Outline : WoodDark;
                if (y is >= 3 and <= 8 && x is >= 2 and <= 11) return y is 3 or 8 || x == 2 ? Outline : y == 4 ? WoodLight : Wood;
                // The head shrinks by one row above and below per column: rows 3 to 8 at x 12, 4
                // to 7 at x 13, 5 and 6 at x 14, nothing at x 15. The outermost pixel of each
                // column is the outline.
                if (x >= 12 && Math.Abs(y - 5.5f) < 15 - x) return Math.Abs(y - 5.5f) >= 14 - x ? Outline : Wood;
                return None;
            }
            case "grass_tall":
            {
                // Heights range from 6 to 12, but only even columns grow a blade: 9 rows at x 0,
                // 12 at x 2, 8 at x 4. The top two rows of a blade are light.
                int h = (x * 5 + 3) % 7 + 6;
                if (x % 2 == 0 && y >= 16 - h) return y < 18 - h ? GrassLight : x % 4 == 0 ? Grass : GrassDark;
                return None;
            }
            case "vent":
            {
                if (x is < 2 or > 13 || y is < 3 or > 12) return None;
                if (x is 2 or 13 || y is 3 or 12) return Outline;
                // Slats repeat every three rows as gap, light edge and dark underside.
                return y % 3 == 0 ? Outline : y % 3 == 1 ? MetalLight : MetalDark;
            }
            // A name in Extras without a case here gets None for the whole cell, yet keeps its
            // frame in the sheet.
            default:
                return None;
        }
    }
}
