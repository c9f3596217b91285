/*
 * Supplies sprites, tiles, textures, a mesh and materials that are computed on request instead of
 * loaded from files. Knows answers whether a recipe name exists and fits the field, using TypeOf;
 * Resolve then builds the asset through Make and caches it, so later requests for that name share
 * one object. Simple pictures are painted here pixel by pixel, and the more detailed ones come
 * from ShowcaseArt2D. TypeOf and Make list the same names and must be changed together.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Desktop;

/// <summary>The showcase scenes' own pictures and shapes, made in code: <c>{"recipe": "Showcase/…"}</c>.</summary>
public sealed class ShowcaseArt : IAssetResolver
{
    private const string Prefix = "Showcase/";
    /// <summary>
    /// Keyed by the full name, prefix included and case-sensitive. Since users share the cached
    /// object, a change to a material's colour shows wherever that recipe is used.
    /// </summary>
    private readonly Dictionary<string, object> _made = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public bool Knows(string kind, string name, Type fieldType)
        => kind == "recipe" && name.StartsWith(Prefix, StringComparison.Ordinal) && TypeOf(name) is { } t && fieldType.IsAssignableFrom(t);

    /// <inheritdoc/>
    public object Resolve(string kind, string name, Type fieldType)
    {
        // Make runs before anything is stored, so a name it rejects leaves no entry behind.
        // Neither kind nor fieldType is checked here; Knows does that.
        if (!_made.TryGetValue(name, out var asset)) _made[name] = asset = Make(name);
        return asset;
    }

    /// <summary>
    /// Cutting off the prefix needs a name at least that long, which Knows ensures by testing the
    /// prefix first. Null means the recipe is unknown.
    /// </summary>
    private static Type? TypeOf(string name) => name[Prefix.Length..] switch
    {
        "Checker" or "Arrow" or "Panel" or "Sky" or "Runner" => typeof(Sprite),
        "Tiles" => typeof(Tile?[]),
        "LevelTiles" or "HillTiles" => typeof(Texture),
        "Cube" => typeof(Mesh),
        "Red" or "Gold" => typeof(Material),
        _ => null,
    };

    private static object Make(string name) => name[Prefix.Length..] switch
    {
        "Checker" => Sprite.FromTexture(Checker(), 16f, "Checker"),
        "Arrow" => Sprite.FromTexture(Arrow(), 8f, "Arrow"),
        "Panel" => Sprite.FromTexture(Panel(), 16f, "Panel"),
        "Tiles" => Tiles(),
        "Sky" => ShowcaseArt2D.Sky(),
        "Runner" => ShowcaseArt2D.Runner(),
        "LevelTiles" => ShowcaseArt2D.LevelSheet(),
        "HillTiles" => ShowcaseArt2D.HillSheet(),
        "Cube" => Cube(),
        "Red" => new Material("Red") { Color = new Color(0.85f, 0.18f, 0.16f) },
        "Gold" => new Material("Gold") { Color = new Color(0.95f, 0.75f, 0.2f), Emission = new Color(0.1f, 0.08f, 0f) },
        _ => throw new ArgumentException($"no showcase recipe '{name}'", nameof(name)),
    };

    private static Texture Checker()
    {
        var t = new Texture(32, 32, "checker");
        var yellow = new Color32(250, 210, 40);
        // Integer division groups pixels into 8 by 8 squares, and the parity of the two square
        // numbers picks the colour: (8, 0) gives 1 and is orange, (8, 8) gives 2 and is yellow.
        var orange = new Color32(230, 120, 30);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++) t.PixelsForWriting[y * 32 + x] = ((x / 8 + y / 8) & 1) == 0 ? yellow : orange;
        t.MarkChanged();
        return t;
    }

    // An arrow pointing right, so a flipped copy visibly points left.
    private static Texture Arrow()
    {
        var t = new Texture(16, 16, "arrow");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                bool shaft = x < 9 && y >= 6 && y < 10;
                // The head narrows to the right: column 9 allows a distance of 6.6 and fills rows
                // 1 to 14, column 14 allows 1.1 and fills rows 7 and 8, and column 15 stays clear.
                bool head = x >= 9 && Math.Abs(y - 7.5f) <= (15 - x) * 1.1f;
                t.PixelsForWriting[y * 16 + x] = shaft || head ? Color32.White : Color32.Clear;
            }
        t.MarkChanged();
        return t;
    }

    // A light panel with a darker rim: the button's look, tinted by the control's colours.
    private static Texture Panel()
    {
        var t = new Texture(16, 16, "panel");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                bool rim = x == 0 || y == 0 || x == 15 || y == 15;
                t.PixelsForWriting[y * 16 + x] = rim ? new Color32(170, 170, 190) : Color32.White;
            }
        t.MarkChanged();
        return t;
    }

    private static Tile?[] Tiles()
    {
        var sheet = new Texture(32, 16, "tiles");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
            {
                bool grass = x < 16;
                // A repeating speckle of 0, 6, 12, 18 or 24, small enough that adding it to 50 or
                // 130 stays within a byte. Pixel (3, 2) gives 47 % 5 = 2, so 12.
                byte shade = (byte)(((x * 7 + y * 13) % 5) * 6);
                sheet.PixelsForWriting[y * 32 + x] = grass
                    ? (y < 3 ? new Color32(120, 220, 90) : new Color32((byte)(50 + shade), 170, 60))
                    : new Color32((byte)(130 + shade), 85, 45);
            }
        sheet.MarkChanged();
        var grassTile = new Tile("Grass", new Sprite(sheet, new PixelRect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f, "grass"));
        var dirtTile = new Tile("Dirt", new Sprite(sheet, new PixelRect(16, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f, "dirt"));
        const int Width = 6;
        // Two rows of six in one flat array: indices 0 to 5 are dirt and 6 to 11 grass. The array
        // carries no width, so its user has to know it.
        var cells = new Tile?[Width * 2];
        for (int x = 0; x < Width; x++)
        {
            cells[x] = dirtTile;
            cells[Width + x] = grassTile;
        }
        return cells;
    }

    // One quad per face with its own normals, so the lighting shows hard edges; clockwise from the front.
    private static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // Adds a unit square centred half a unit along n. Each call below passes unit axes with u
        // × v = n; swapping u and v would reverse the winding and turn that face inside out.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners are not shared between faces, so indices are offset by the vertices so far:
            // the third face starts at 8 and adds 8, 9, 10 and 8, 10, 11. Six faces make 24
            // vertices and 36 indices.
            int start = vertices.Count;
            var p0 = (n - u - v) * 0.5f;
            vertices.AddRange([p0, p0 + u, p0 + u + v, p0 + v]);
            normals.AddRange([n, n, n, n]);
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        var mesh = new Mesh("cube");
        mesh.Set(vertices.ToArray(), indices.ToArray(), normals.ToArray());
        return mesh;
    }
}
