/*
 * Turns the tilesets a map names into arrays of tiles indexed by local id, and finds the tile
 * behind a cell's map id. ReadTilesetReference takes an embedded tileset straight to ReadTileset
 * and a .tsj file through a cache, then stamps the map's first id on the result. ReadTileset cuts
 * the pictures first and applies properties and animations second. TileOf searches the finished
 * list, which has to be sorted by first id. Animations gather in a shared list that
 * AddTileAnimations turns into one object, so it must run after the tilesets are read.
 */
using System.Numerics;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

internal sealed partial class LevelCompiler
{
    /// <summary>
    /// Keyed by full path. A null value records a file that failed, so a second reference to it
    /// neither reads it nor reports it again. Stored entries keep FirstId 0; each reference gets a
    /// copy with its own first id and the same Tiles array.
    /// </summary>
    private readonly Dictionary<string, MapTileset?> _tilesetFiles = new(StringComparer.Ordinal);
    private readonly List<TileAnimation> _animations = new();

    /// <summary>A tileset as the map counts its tiles from <see cref="FirstId"/>. A refused one (its error already
    /// said why) still claims its ids, so the cells using them are not reported again.</summary>
    private sealed record MapTileset(string Name, uint FirstId, Tile?[] Tiles, int PictureCount, bool Refused);

    /// <summary>The tileset a map or template names by <paramref name="ts"/>: embedded, or a .tsj file relative to
    /// <paramref name="directory"/>.</summary>
    private MapTileset? ReadTilesetReference(ContentNode ts, string file, string directory)
    {
        if (ts.Kind != NodeKind.Object) { Cause(file, ts.Line, "", $"a tileset must be an object, got {ts.Describe()}"); return null; }
        // Id 0 means an empty cell, so ids start at 1. The upper limit keeps them clear of the
        // flip bits that share a cell's number.
        if (ts.Get("firstgid") is not { IsNumber: true } first || first.Number < 1 || first.Number > IdMask)
        {
            Cause(file, ts.Line, "tileset", "a tileset needs its \"firstgid\" (1 or more)");
            return null;
        }
        uint firstId = (uint)first.Number;
        var source = Str(ts, "source");
        if (source is null)
        {
            string name = Str(ts, "name") ?? "tileset";
            // A missing count becomes -1, which makes a refused tileset claim ids without an upper
            // end. Clamping comes before the cast so that a huge number still fits an int.
            int count = ts.Get("tilecount") is { IsNumber: true } n ? (int)Math.Clamp(n.Number, 0, IdMask) : -1;
            return (ReadTileset(ts, file, directory, name) ?? Refused(name, count)) with { FirstId = firstId };
        }
        string place = $"tileset '{source}'";
        // The path is made absolute and its ".." parts resolved before it serves as cache key and
        // is tested against the content folder.
        string full = Path.GetFullPath(Path.Combine(directory, source));
        if (!_tilesetFiles.TryGetValue(full, out var known))
        {
            known = ReadTilesetFile(ts, file, full, source, place);
            // Stored even when null: this is what keeps a broken file from being reported once per
            // reference.
            _tilesetFiles[full] = known;
        }
        return (known ?? Refused(source, -1)) with { FirstId = firstId };
    }

    // Without a count (the file could not be read) it claims every id up to the next tileset's.
    private static MapTileset Refused(string name, int count) => new(name, 0, [], count, Refused: true);

    /// <summary>
    /// Returns null once the reason is recorded. The folder test comes before File.Exists, so a
    /// path outside the content folder is not probed on disk.
    /// </summary>
    private MapTileset? ReadTilesetFile(ContentNode ts, string file, string full, string source, string place)
    {
        if (!Inside(full)) { Cause(file, ts.Line, place, "the tileset is outside the content folder"); return null; }
        if (source.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase))
        {
            Cause(file, ts.Line, place, "XML tilesets are not read; save the tileset as JSON (.tsj)");
            return null;
        }
        if (!File.Exists(full)) { Cause(file, ts.Line, place, "missing tileset (no such file)"); return null; }
        string tsFile = Relative(full);
        var node = Read(full, tsFile, cause: true);
        if (node is null) return null;
        // From here on paths are relative to the tileset's own folder, not the map's, and errors
        // name the tileset file.
        return ReadTileset(node, tsFile, Path.GetDirectoryName(full)!, Str(node, "name") ?? Path.GetFileNameWithoutExtension(full));
    }

    /// <summary>
    /// Gives a tileset with FirstId 0 for the caller to replace, or null when the whole tileset is
    /// unusable, with a cause recorded.
    /// </summary>
    private MapTileset? ReadTileset(ContentNode ts, string file, string directory, string name)
    {
        string place = $"tileset '{name}'";
        if (ts.Kind != NodeKind.Object) { Cause(file, ts.Line, place, $"a tileset holds a JSON object, got {ts.Describe()}"); return null; }
        int tw = ts.Get("tilewidth") is { IsNumber: true } a ? (int)a.Number : 0;
        int th = ts.Get("tileheight") is { IsNumber: true } b ? (int)b.Number : 0;
        // A missing count and one above 1,000,000 both become -1, which the check below refuses.
        // Zero passes.
        int count = ts.Get("tilecount") is { IsNumber: true } c && c.Number <= 1_000_000 ? (int)c.Number : -1;
        float marginValue = Num(ts, "margin", 0f), spacingValue = Num(ts, "spacing", 0f);
        if (tw <= 0 || th <= 0 || count < 0 || tw > 4096 || th > 4096) { Cause(file, ts.Line, place, "a tileset needs \"tilewidth\" and \"tileheight\" (1 to 4096 pixels) and \"tilecount\""); return null; }
        if (marginValue is < 0f or > 4096f || spacingValue is < 0f or > 4096f) { Cause(file, ts.Line, place, "\"margin\" and \"spacing\" are pixels, 0 or more"); return null; }
        int margin = (int)marginValue, spacing = (int)spacingValue;
        var described = ts.Get("tiles") is { Kind: NodeKind.Array } list ? list.Items : [];
        Tile?[] tiles;
        int pictureCount;
        var image = Str(ts, "image");
        if (image is null)
        {
            // An image collection: each tile names its own picture, drawn at its own size.
            int highest = -1;
            // Ids in a collection may have gaps, so the array is sized by the highest id as well
            // as the count: 3 tiles with ids 0, 1 and 7 need 8 slots. The limit on ids bounds that
            // allocation.
            foreach (var t in described) if (t.Get("id") is { IsNumber: true } i && i.Number >= 0 && i.Number < 1_000_000) highest = Math.Max(highest, (int)i.Number);
            tiles = new Tile?[Math.Max(count, highest + 1)];
            // Covers the full array, so TileOf describes an empty slot as having no picture rather
            // than as lying past the picture's end.
            pictureCount = tiles.Length;
            foreach (var t in described)
            {
                // Skipped without a message here: the loop over the same entries further down
                // reports bad ids. An entry with a good id but no image leaves its slot null.
                if (t.Get("id") is not { IsNumber: true } idNode || idNode.Number < 0 || idNode.Number >= tiles.Length || Str(t, "image") is not { } picture) continue;
                int id = (int)idNode.Number;
                var texture = ImageOf(picture, file, directory, $"{place}, tile {id}", t.Get("image")!.Line);
                // One bad picture costs only its own tile; ImageOf has recorded the cause.
                if (texture is null) continue;
                // Without a rectangle of its own, the tile takes the whole picture.
                var region = new PixelRect(
                    (int)Num(t, "x", 0f), (int)Num(t, "y", 0f),
                    (int)Num(t, "width", texture.Width), (int)Num(t, "height", texture.Height));
                if (!region.FitsIn(texture.Width, texture.Height))
                {
                    Cause(file, t.Line, $"{place}, tile {id}", $"the tile's part of the picture ({region}) is outside its {texture.Width}×{texture.Height} pixels");
                    continue;
                }
                // Pixels per unit of the tileset's grid: a tile as wide as the grid fills one cell, a bigger one more.
                tiles[id] = new Tile($"{name}/{id}", new Sprite(texture, region, new Vector2(0.5f, 0.5f), tw, $"{name}/{id}"), solid: false);
            }
        }
        else
        {
            // A single picture serves all tiles here, so losing it refuses the whole tileset.
            var texture = ImageOf(image, file, directory, place, ts.Get("image")!.Line);
            if (texture is null) return null;
            int columns = SpriteSheet.GridCount(texture.Width, tw, margin, spacing);
            int rows = SpriteSheet.GridCount(texture.Height, th, margin, spacing);
            // The editor keeps the count it was told; tiles past the picture are blank until a cell uses one.
            pictureCount = Math.Min(count, columns * rows);
            tiles = new Tile?[count];
            for (int i = 0; i < pictureCount; i++)
            {
                // With 16-pixel tiles, margin 1, spacing 2 and 4 columns, tile 6 is column 2, row
                // 1, and starts at (1 + 2 × 18, 1 + 1 × 18) = (37, 19). If no column fits,
                // pictureCount is 0 and the division by columns is not reached.
                var region = new PixelRect(margin + i % columns * (tw + spacing), margin + i / columns * (th + spacing), tw, th);
                var sprite = new Sprite(texture, region, new Vector2(0.5f, 0.5f), tw, $"{name}/{i}");
                tiles[i] = new Tile($"{name}/{i}", sprite, solid: false);
            }
        }
        // A second pass, because an animation frame may name a tile with a higher id, which has to
        // exist by then.
        foreach (var t in described)
        {
            if (t.Get("id") is not { IsNumber: true } idNode || idNode.Number < 0 || idNode.Number >= tiles.Length)
            {
                Error(file, t.Line, place, $"a tile entry has no id from 0 to {tiles.Length - 1}");
                continue;
            }
            int id = (int)idNode.Number;
            // A tile without a picture gets neither properties nor animation.
            if (tiles[id] is not { } tile) continue;
            ApplyTileProperties(tile, ReadProperties(file, t.Get("properties"), $"{place}, tile {id}"), file, $"{place}, tile {id}");
            if (t.Get("animation") is { } animation) ReadAnimation(tile, tiles, animation, file, $"{place}, tile {id}");
        }
        return new MapTileset(name, 0, tiles, pictureCount, Refused: false);
    }

    // A tile's animation: frames naming other tiles of its tileset, each shown for its duration in milliseconds.
    private void ReadAnimation(Tile tile, Tile?[] tiles, ContentNode animation, string file, string place)
    {
        // One bad frame drops the whole animation: the method returns before adding anything, and
        // the tile keeps its still picture.
        if (animation.Kind != NodeKind.Array) { Error(file, animation.Line, place, $"\"animation\" must be an array of frames, got {animation.Describe()}"); return; }
        if (animation.Items.Count == 0) return;
        var frames = new Sprite[animation.Items.Count];
        var durations = new float[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            var f = animation.Items[i];
            // Frame ids are local to this tileset, so the map's first id plays no part in them.
            if (f.Get("tileid") is not { IsNumber: true } id || id.Number < 0 || id.Number >= tiles.Length || tiles[(int)id.Number]?.Sprite is not { } sprite)
            {
                Error(file, f.Line, place, $"animation frame {i + 1} names no tile of the tileset that has a picture");
                return;
            }
            if (f.Get("duration") is not { IsNumber: true } d || d.Number <= 0 || d.Number > 3_600_000)
            {
                Error(file, f.Line, place, $"animation frame {i + 1} needs a \"duration\" in milliseconds (more than 0)");
                return;
            }
            frames[i] = sprite;
            // Milliseconds to seconds: 250 becomes 0.25.
            durations[i] = (float)(d.Number / 1000.0);
        }
        _animations.Add(new TileAnimation(tile, frames, durations));
    }

    // The level's animated tiles play on one object of their own.
    private void AddTileAnimations()
    {
        // A level without animated tiles gets no extra object.
        if (_animations.Count == 0) return;
        var plan = new ObjectPlan("Tile animations", "Tile animations", 0);
        var c = new ComponentPlan(typeof(TileAnimator), TypePlan.For(typeof(TileAnimator)), new ContentNode(NodeKind.Object, 0));
        // The array is a snapshot, so an animation added after this call would not play.
        Set(c, "animations", new ConstantValue(_animations.ToArray()));
        plan.Components.Add(c);
        // Goes straight to the roots, without the origin shift CompileMap gives the layers.
        _compiler.Roots.Add(plan);
    }

    /// <summary>The tile with map id <paramref name="id"/> (flip bits removed); null with the reason, or null without
    /// one when the tileset holding it was refused (its own error says why).</summary>
    private static Tile? TileOf(uint id, IReadOnlyList<MapTileset> tilesets, out string? problem)
    {
        problem = null;
        // Runs from the highest first id down, so the first tileset that starts at or below the id
        // is the one that holds it. With first ids 1 and 101, id 105 is local tile 4 of the
        // second. The list must be in ascending order for this.
        for (int i = tilesets.Count - 1; i >= 0; i--)
        {
            var ts = tilesets[i];
            if (id < ts.FirstId) continue;
            // Cannot wrap around, as smaller ids were skipped just above.
            uint local = id - ts.FirstId;
            // A null without a problem tells the caller to leave the cell empty and say nothing. A
            // negative count claims the ids up to the next tileset's first one, which this
            // backward search has already ruled out.
            if (ts.Refused && (ts.PictureCount < 0 || local < ts.PictureCount)) return null;
            if (local < ts.Tiles.Length && ts.Tiles[local] is { } tile) return tile;
            if (local < ts.Tiles.Length)
                problem = local >= ts.PictureCount
                    ? $"tile id {id} is tile {local} of tileset '{ts.Name}', past the end of its picture ({ts.PictureCount} tiles)"
                    : $"tile id {id} is tile {local} of tileset '{ts.Name}', which has no picture";
            else problem = $"unknown tile id {id} (no tileset of the map holds it)";
            // Lower tilesets are not tried: an id past this one's end is unknown, not theirs.
            return null;
        }
        problem = $"unknown tile id {id} (no tileset of the map holds it)";
        return null;
    }

    private void ApplyTileProperties(Tile tile, List<TiledProperty> props, string file, string place)
    {
        // With no properties at all, tile.Properties is left as it was.
        if (props.Count == 0) return;
        var all = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in props)
        {
            switch (p.Name)
            {
                case "solid" or "oneWay":
                    // This continue goes to the next property, so a value of the wrong kind is
                    // also kept out of the dictionary. A good "solid", "oneWay" or "surface" goes
                    // on to the PlainValue step like the others.
                    if (p.Value.Kind is not (NodeKind.True or NodeKind.False)) { Error(file, p.Line, place, $"property '{p.Name}' is {p.Value.Describe()}; it must be a bool"); continue; }
                    if (p.Name == "solid") tile.Solid = p.Value.Kind == NodeKind.True;
                    else tile.OneWay = p.Value.Kind == NodeKind.True;
                    break;
                case "surface":
                    if (p.Value.Kind != NodeKind.String) { Error(file, p.Line, place, $"property 'surface' is {p.Value.Describe()}; it must be a text (grass, stone, wood, metal, …)"); continue; }
                    tile.Surface = p.Value.Text;
                    break;
            }
            // A repeated name keeps its last value.
            if (PlainValue(p) is { } v) all[p.Name] = v;
        }
        tile.Properties = all;
    }

    /// <summary>
    /// Loads from an art recipe or an image file. Null means that a cause has been recorded, so
    /// callers add no error of their own.
    /// </summary>
    private Texture? ImageOf(string image, string file, string directory, string place, int line)
    {
        const string recipe = "recipe:";
        if (image.StartsWith(recipe, StringComparison.Ordinal))
        {
            string name = image[recipe.Length..];
            // A texture recipe wins over a sprite sheet recipe of the same name; a sheet lends its
            // whole texture.
            if (_library.Assets.Find("recipe", name, typeof(Texture)) is { } r) return (Texture)r.Resolve("recipe", name, typeof(Texture));
            if (_library.Assets.Find("recipe", name, typeof(SpriteSheet)) is { } s) return ((SpriteSheet)s.Resolve("recipe", name, typeof(SpriteSheet))).Texture;
            Cause(file, line, place, $"unknown art recipe '{name}' for the tileset's image");
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(directory, image));
        if (!Inside(full))
        {
            Cause(file, line, place, $"image '{image}' is outside the content folder");
            return null;
        }
        var texture = ImageFiles.TryLoad(full, out string? error);
        if (texture is null) Cause(file, line, place, $"image '{image}': {error}");
        return texture;
    }
}
