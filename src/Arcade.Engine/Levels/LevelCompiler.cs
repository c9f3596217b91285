/*
 * Drives the compilation of one map and reads its tile, image and group layers. Compile runs
 * CompileMap and then orders the errors. CompileMap settles the map's size first, then reads and
 * sorts the tilesets, then the layers, since cells are looked up in the sorted tilesets and laid
 * out by that size. For an infinite map ChunkBounds decodes the chunks to find the size and keeps
 * the ids for ReadTileLayer. Object properties and the file compiler's pending work run only after
 * the layers, and the finished roots reach the entry last.
 */
using System.Globalization;
using System.Numerics;
using Arcade.Engine.Content;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

/// <summary>Reads one map file of the tile map editor (JSON, orthogonal, finite or infinite, tile data in any of the
/// editor's layer formats) into object plans: a tile layer becomes an object with a <see cref="Tilemap"/> and colliders
/// for its solid and one-way cells, an image layer a backdrop sprite, an object layer an object whose children are the
/// templates (by class), tile sprites and markers it places, a group an object holding its layers. Pixels become world
/// units (one tile is one unit) and the editor's y-down rows become y-up cells, the map's bottom-left corner (the
/// bottom-left of its chunks, for an infinite map) at the origin unless the map's <c>originX</c>/<c>originY</c>
/// properties move it. Every problem is collected with the file and the place (layer, cell, object, tileset) it is
/// found at; causes (a refused tileset, template or image) come before the lines they spoil.</summary>
internal sealed partial class LevelCompiler
{
    /// <summary>
    /// A cell's number holds the flips in its top bits and the id in the low 28: 0x80000005 is tile
    /// 5 with FlipX set. Bit 0x10000000 belongs to neither and is dropped by the mask.
    /// </summary>
    private const uint FlipX = 0x80000000u, FlipY = 0x40000000u, FlipDiagonal = 0x20000000u, IdMask = 0x0FFFFFFFu;
    /// <summary>
    /// Bad cells beyond this number are counted and summed up in one closing line.
    /// </summary>
    private const int MaxCellErrorsPerLayer = 10;
    private const long MaxCells = 4_000_000;

    private readonly ContentLibrary _library;
    private readonly LevelEntry _entry;
    private readonly string _fullPath;
    private readonly string _file;
    private readonly FileCompiler _compiler;
    /// <summary>
    /// In ascending order of first id once CompileMap has sorted it; TileOf relies on that.
    /// </summary>
    private readonly List<MapTileset> _tilesets = new();
    private readonly Dictionary<long, ObjectPlan> _objectsById = new();
    private readonly Dictionary<string, List<ObjectPlan>> _objectsByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects whose properties CompileMap compiles after the last layer is read.
    /// </summary>
    private readonly List<PendingObject> _placed = new();
    private readonly List<ContentError> _causes = new();
    /// <summary>
    /// Decoded chunk ids, filled by ChunkBounds and read by ReadTileLayer, so a chunk is decoded,
    /// and its bad items reported, only once. Keys compare by reference: the node itself identifies
    /// the chunk.
    /// </summary>
    private readonly Dictionary<ContentNode, uint[]> _chunkIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Map size in cells and tile size in pixels. The size must be final before a layer is read,
    /// because arrays are allocated and indexed by it.
    /// </summary>
    private int _width, _height, _tileWidth, _tileHeight;
    // The editor's tile coordinates of the map's top-left cell: not zero only for an infinite map.
    private int _left, _top;
    private bool _infinite;
    /// <summary>
    /// In tiles, which are world units.
    /// </summary>
    private Vector2 _origin;
    /// <summary>
    /// The next sorting order. Tile and image layers draw from this one counter in reading order,
    /// across groups too.
    /// </summary>
    private int _order;

    /// <summary>
    /// The file compiler is handed the entry's own error list, the one that Compile sorts.
    /// </summary>
    public LevelCompiler(ContentLibrary library, LevelEntry entry, string fullPath)
    {
        _library = library;
        _entry = entry;
        _fullPath = fullPath;
        _file = entry.File;
        _compiler = new FileCompiler(library, entry.File, entry.Errors);
    }

    /// <summary>
    /// Call it once per instance: roots, tilesets and the sorting counter pile up in fields. The
    /// errors are put in order even when CompileMap gives up early.
    /// </summary>
    public void Compile()
    {
        CompileMap();
        // A file's errors read best top to bottom, after the causes that make later lines fail.
        var rest = _entry.Errors.OrderBy(e => e.Line).ToList();
        // The sorted list had to be built with ToList before this, since OrderBy is lazy and would
        // otherwise read the emptied list. The sort is stable, so errors on the same line stay in
        // the order they were found.
        _entry.Errors.Clear();
        _entry.Errors.AddRange(_causes);
        _entry.Errors.AddRange(rest);
    }

    /// <summary>
    /// An early return leaves the entry without roots from this map, as they are handed over only
    /// at the end.
    /// </summary>
    private void CompileMap()
    {
        var map = Read(_fullPath, _file, cause: true);
        if (map is null) return;
        if (map.Kind != NodeKind.Object) { Cause(_file, map.Line, "", $"a map file holds a JSON object, got {map.Describe()}"); return; }
        // Recorded without returning, so the rest of the map is still read and its problems
        // reported as well.
        if (Str(map, "orientation") is { } orientation && orientation != "orthogonal")
            Cause(_file, map.Get("orientation")!.Line, "", $"the map is {orientation}; levels are orthogonal maps");
        _infinite = map.Get("infinite") is { Kind: NodeKind.True };
        // The single | evaluates both sides, so a bad width does not hide a bad height.
        if (!PositiveInt(map, "tilewidth", out _tileWidth) | !PositiveInt(map, "tileheight", out _tileHeight)) return;
        var layers = map.Get("layers");
        if (_infinite)
        {
            if (layers is { Kind: NodeKind.Array } && !ChunkBounds(layers)) return;
        }
        else if (!PositiveInt(map, "width", out _width) | !PositiveInt(map, "height", out _height)) return;
        // Widened to long first: 100000 × 100000 overflows an int. ReadTileLayer multiplies in int
        // and allocates that many cells, so the check has to come before it. In an infinite map,
        // two small chunks far apart can reach the limit too.
        if ((long)_width * _height > MaxCells)
        {
            Cause(_file, map.Line, "map", $"the map is {_width}×{_height} cells; levels hold at most {MaxCells} cells");
            return;
        }
        foreach (var p in ReadProperties(_file, map.Get("properties"), "map", static name => name is "originX" or "originY"))
        {
            if (p.Name is "originX" or "originY")
            {
                if (!p.Value.IsNumber) { Cause(_file, p.Line, "map", $"property '{p.Name}' is {p.Value.Describe()}; it must be a number of tiles"); continue; }
                if (p.Name == "originX") _origin.X = (float)p.Value.Number;
                else _origin.Y = (float)p.Value.Number;
            }
        }
        // A null result here is a reference without a usable first id, which can claim no ids. A
        // tileset that failed later on is still added, marked as refused.
        if (map.Get("tilesets") is { } tilesets)
        {
            if (tilesets.Kind != NodeKind.Array) Cause(_file, tilesets.Line, "", $"\"tilesets\" must be an array, got {tilesets.Describe()}");
            else foreach (var ts in tilesets.Items) if (ReadTilesetReference(ts, _file, Path.GetDirectoryName(_fullPath)!) is { } t) _tilesets.Add(t);
        }
        _tilesets.Sort(static (a, b) => a.FirstId.CompareTo(b.FirstId));
        // Checked after the tilesets, so their problems are reported even for a map without
        // layers.
        if (layers is not { Kind: NodeKind.Array }) { Cause(_file, layers?.Line ?? map.Line, "", "the map has no \"layers\" array"); return; }
        foreach (var layer in layers.Items)
        {
            var plan = ReadLayer(layer, null, 1f, Vector2.One);
            if (plan is null) continue;
            // Only root layers get the origin. Layers inside a group hang under a root that
            // already has it and would be shifted twice.
            plan.Position = (plan.Position ?? Vector3.Zero) + new Vector3(_origin, 0f);
            _compiler.Roots.Add(plan);
        }
        AddTileAnimations();
        // Waits for the whole layer tree, so objects placed by later layers are known when the
        // properties are compiled.
        foreach (var placed in _placed) CompileProperties(placed);
        RecordKeepable();
        _compiler.RunPendingNow();
        // The hand-over comes after the pending work, so the entry receives roots on which that
        // work has run.
        _entry.Roots.AddRange(_compiler.Roots);
        _entry.Uses = _compiler.Uses;
    }

    // An infinite map is as big as its chunks with a tile in them: their union is the tile world every layer fills.
    private bool ChunkBounds(ContentNode layers)
    {
        // Reversed extremes: the first chunk with a tile replaces all four, and an untouched left
        // shows that there was none.
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        void Scan(ContentNode list)
        {
            foreach (var layer in list.Items)
            {
                if (layer.Kind != NodeKind.Object) continue;
                // Groups are searched too, since ReadLayer later reads the tile layers inside them
                // against the same bounds.
                if (Str(layer, "type") == "group" && layer.Get("layers") is { Kind: NodeKind.Array } inner) { Scan(inner); continue; }
                if (Str(layer, "type") != "tilelayer" || layer.Get("chunks") is not { Kind: NodeKind.Array } chunks) continue;
                string place = $"layer '{LayerName(layer)}'";
                foreach (var chunk in chunks.Items)
                {
                    // The limits keep the arithmetic below within an int: w * h is at most
                    // 16,777,216 and x + w at most 1,004,096.
                    if (chunk.Kind != NodeKind.Object || chunk.Get("x") is not { IsNumber: true } cx || chunk.Get("y") is not { IsNumber: true } cy
                        || chunk.Get("width") is not { IsNumber: true } cw || chunk.Get("height") is not { IsNumber: true } ch
                        || cw.Number is < 1 or > 4096 || ch.Number is < 1 or > 4096 || Math.Abs(cx.Number) > 1e6 || Math.Abs(cy.Number) > 1e6)
                    {
                        Error(_file, chunk.Line, place, "a chunk needs whole \"x\", \"y\", \"width\" and \"height\" (1 to 4096 cells)");
                        continue;
                    }
                    int x = (int)cx.Number, y = (int)cy.Number, w = (int)cw.Number, h = (int)ch.Number;
                    var ids = DecodeCells(layer, chunk.Get("data"), chunk.Line, w * h, w, $"{place}, chunk ({x}, {y})", x, y);
                    if (ids is null) continue;
                    // Stored before the emptiness test, so a chunk of empty cells is in the table
                    // although it may lie outside the bounds.
                    _chunkIds[chunk] = ids;
                    // An empty chunk does not stretch the map. With tiles in chunks at x = -16 and
                    // x = 16, both 16 wide, left is -16, right is 32 and the width 48.
                    if (Array.TrueForAll(ids, static id => id == 0)) continue;
                    left = Math.Min(left, x); top = Math.Min(top, y);
                    right = Math.Max(right, x + w); bottom = Math.Max(bottom, y + h);
                }
            }
        }
        Scan(layers);
        // Without any tile the map is a single cell at the editor's (0, 0), so that layers have a
        // size to work with.
        if (left == int.MaxValue) { _width = _height = 1; return true; }
        _left = left;
        _top = top;
        _width = right - left;
        _height = bottom - top;
        return true;
    }

    // ------------------------------------------------------------------------------------------------
    // Layers
    // ------------------------------------------------------------------------------------------------

    private static string LayerName(ContentNode layer)
        => Str(layer, "name") is { Length: > 0 } n ? n.Replace('/', '-') : "Layer " + (Str(layer, "id") ?? layer.Line.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Builds the plan for one layer and, for a group, its inner layers. Opacity and parallax
    /// multiply on the way down: 0.5 inside a group of 0.5 gives 0.25. Null means that the layer is
    /// left out, with the reason recorded.
    /// </summary>
    private ObjectPlan? ReadLayer(ContentNode layer, ObjectPlan? parent, float parentOpacity, Vector2 parentParallax)
    {
        if (layer.Kind != NodeKind.Object) { Error(_file, layer.Line, "", $"a layer must be an object, got {layer.Describe()}"); return null; }
        string name = LayerName(layer);
        string place = $"layer '{name}'";
        // The path joins names with '/', which is why LayerName turns a '/' inside a name into
        // '-'.
        string path = parent is null ? name : parent.Path + "/" + name;
        float opacity = parentOpacity * (layer.Get("opacity") is { IsNumber: true } o ? (float)o.Number : 1f);
        var parallax = parentParallax * new Vector2(Num(layer, "parallaxx", 1f), Num(layer, "parallaxy", 1f));
        // Hidden only by an explicit false; a missing value counts as visible.
        bool visible = layer.Get("visible") is not { Kind: NodeKind.False };
        // With 16-pixel tiles, an offset of (32, 32) pixels becomes a position of (2, -2).
        var plan = new ObjectPlan(name, path, layer.Line)
        {
            // Offsets are pixels, y down.
            Position = new Vector3(Num(layer, "offsetx", 0f) / _tileWidth, -Num(layer, "offsety", 0f) / _tileHeight, 0f),
        };
        var props = ReadProperties(_file, layer.Get("properties"), place);
        switch (Str(layer, "type"))
        {
            case "tilelayer":
                if (!ReadTileLayer(layer, plan, place, opacity, parallax, visible, props)) return null;
                break;
            case "objectgroup":
                ReadObjectLayer(layer, plan, place, parallax);
                // Hiding switches off the whole object here, children included. Tile and image
                // layers only disable the component that draws.
                if (!visible) plan.Active = false;
                break;
            case "group":
                if (layer.Get("layers") is { Kind: NodeKind.Array } inner)
                {
                    foreach (var child in inner.Items)
                    {
                        var c = ReadLayer(child, plan, opacity, parallax);
                        // A failed inner layer is left out alone; its siblings and the group stay.
                        if (c is not null) plan.Children.Add(c);
                    }
                }
                if (!visible) plan.Active = false;
                break;
            case "imagelayer":
                if (!ReadImageLayer(layer, plan, place, opacity, parallax, visible)) return null;
                break;
            // Also catches a layer without a type, where other is null.
            case var other:
                Error(_file, layer.Get("type")?.Line ?? layer.Line, place, $"unknown layer type '{other}'");
                return null;
        }
        return plan;
    }

    /// <summary>
    /// A missing tint, or one that does not parse, gives white without an error. Opacity scales the
    /// tint's own alpha and leaves the colours alone.
    /// </summary>
    private Color TintOf(ContentNode layer, float opacity)
    {
        var tint = Str(layer, "tintcolor") is { } tc && ParseColor(tc, out var c) ? c : Color.White;
        return new Color(tint.r, tint.g, tint.b, tint.a * opacity);
    }

    /// <summary>
    /// True with no picture keeps an empty object for the layer; false drops the layer after
    /// ImageOf has recorded why.
    /// </summary>
    private bool ReadImageLayer(ContentNode layer, ObjectPlan plan, string place, float opacity, Vector2 parallax, bool visible)
    {
        var image = Str(layer, "image");
        // The editor saves an image layer with no picture chosen yet: it shows nothing.
        if (string.IsNullOrEmpty(image)) return true;
        var texture = ImageOf(image, _file, Path.GetDirectoryName(_fullPath)!, place, layer.Get("image")!.Line);
        if (texture is null) return false;
        // With y up, pivot (0, 1) is the picture's top-left corner. The tile width sets the pixels
        // per unit, so a picture as wide as a tile is one unit wide.
        var sprite = new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0f, 1f), _tileWidth, image);
        // The corner is that of the editor's cell (0, 0): with _left -16, _top -4 and _height 20
        // it lies at (16, 16). In a finite map it is (0, _height).
        var backdrop = new ObjectPlan("Image", plan.Path + "/Image", layer.Line)
        {
            // The picture's top-left corner is at the map's top-left (the layer's offset moves the layer).
            Position = new Vector3(-_left + Num(layer, "x", 0f), _height + _top - Num(layer, "y", 0f), 0f),
        };
        var r = new ComponentPlan(typeof(SpriteRenderer), TypePlan.For(typeof(SpriteRenderer)), layer) { Enabled = visible };
        Set(r, "sprite", new ConstantValue(sprite));
        Set(r, "color", new ConstantValue(TintOf(layer, opacity)));
        // Taken only after the picture has loaded, so a failed layer uses up no number.
        Set(r, "sortingOrder", new ConstantValue(_order++));
        Set(r, "sortingLayer", new ConstantValue(LevelSortingLayers.For(parallax)));
        Set(r, "parallax", new ConstantValue(parallax));
        Set(r, "repeatX", new ConstantValue(layer.Get("repeatx") is { Kind: NodeKind.True }));
        Set(r, "repeatY", new ConstantValue(layer.Get("repeaty") is { Kind: NodeKind.True }));
        backdrop.Components.Add(r);
        plan.Children.Add(backdrop);
        return true;
    }

    /// <summary>
    /// Works in two steps: gather the raw ids in the editor's top-down order, then turn them into
    /// tiles in bottom-up order and attach the colliders they call for. False drops the layer, with
    /// an error recorded.
    /// </summary>
    private bool ReadTileLayer(ContentNode layer, ObjectPlan plan, string place, float opacity, Vector2 parallax, bool visible, List<TiledProperty> props)
    {
        int w = _width, h = _height;
        var gids = new uint[w * h];
        int cellErrors = 0, lastErrorLine = layer.Line;
        if (layer.Get("chunks") is { } chunks)
        {
            if (chunks.Kind != NodeKind.Array) { Error(_file, chunks.Line, place, $"\"chunks\" must be an array, got {chunks.Describe()}"); return false; }
            foreach (var chunk in chunks.Items)
            {
                // In an infinite map, a chunk is missing from the table when ChunkBounds refused
                // or could not decode it, and it was reported there.
                if (!_chunkIds.TryGetValue(chunk, out var ids)) continue;
                int cx = (int)chunk.Get("x")!.Number - _left, cy = (int)chunk.Get("y")!.Number - _top, cw = (int)chunk.Get("width")!.Number;
                for (int i = 0; i < ids.Length; i++)
                {
                    // Needed for more than speed: a chunk of empty cells may lie outside the map's
                    // bounds, and writing its zeros could run past the array or wipe other cells.
                    if (ids[i] == 0) continue;
                    // With w 48, cw 16 and the chunk at cx 32, cy 0, item 17 is row 1, column 1 of
                    // the chunk and lands at 1 × 48 + 32 + 1 = 81.
                    gids[(cy + i / cw) * w + cx + i % cw] = ids[i];
                }
            }
        }
        else
        {
            // A layer that gives no size is taken to have the map's.
            int lw = layer.Get("width") is { IsNumber: true } a ? (int)a.Number : _width;
            int lh = layer.Get("height") is { IsNumber: true } b ? (int)b.Number : _height;
            // Cells are found by the map's width, so a layer of another size would come out
            // skewed; it is refused instead.
            if (lw != _width || lh != _height)
            {
                Error(_file, layer.Line, place, $"the layer is {lw}×{lh} cells but the map is {_width}×{_height}");
                return false;
            }
            if (layer.Get("data") is not { } data) { Error(_file, layer.Line, place, "the layer has no tile data"); return false; }
            var ids = DecodeCells(layer, data, layer.Line, w * h, w, place, 0, 0);
            if (ids is null) return false;
            gids = ids;
        }
        // Defaults that the layer's properties may override: it collides, and it repeats sideways
        // when it scrolls slower than parallax 1.
        bool collision = true, repeatX = parallax.X < 1f;
        string sortingLayer = LevelSortingLayers.For(parallax);
        foreach (var p in props)
        {
            switch (p.Name)
            {
                case "collision" or "repeatX":
                    // This break leaves the switch, so a value of the wrong kind keeps the
                    // default.
                    if (p.Value.Kind is not (NodeKind.True or NodeKind.False)) { Error(_file, p.Line, place, $"property '{p.Name}' is {p.Value.Describe()}; it must be a bool"); break; }
                    if (p.Name == "collision") collision = p.Value.Kind == NodeKind.True;
                    else repeatX = p.Value.Kind == NodeKind.True;
                    break;
                case "sortingLayer":
                    if (p.Value.Kind == NodeKind.String && SortingLayers.IsKnown(p.Value.Text)) sortingLayer = p.Value.Text;
                    else Error(_file, p.Line, place, $"property 'sortingLayer' is {p.Value.Describe()}; it must name a sorting layer ({string.Join(", ", SortingLayers.Names)})");
                    break;
            }
        }
        // Rows run bottom-up here and top-down in gids: with w 4 and h 3, gids[1] goes to
        // cells[9].
        var cells = new Tile?[w * h];
        bool anySolid = false, anyOneWay = false;
        // Only an array has a line for each cell. For encoded data and chunks, errors point at the
        // data's line or the layer's.
        var csv = layer.Get("chunks") is null && layer.Get("data") is { Kind: NodeKind.Array } d ? d : null;
        int chunkLine = layer.Get("data")?.Line ?? layer.Line;
        for (int i = 0; i < gids.Length; i++)
        {
            uint gid = gids[i];
            uint id = gid & IdMask;
            // Tested after the mask, so a number with flip bits but no id is an empty cell too.
            if (id == 0) continue;
            int column = i % w, row = i / w;
            var tile = TileOf(id, _tilesets, out string? problem);
            if (tile is null)
            {
                // A null problem means that the cell's tileset was refused, so it is neither
                // reported nor counted. The counter goes on past the limit: 13 bad cells give 10
                // errors and a closing "3 more".
                if (problem is not null && cellErrors++ < MaxCellErrorsPerLayer)
                {
                    int cellLine = csv is not null ? csv.Items[i].Line : chunkLine;
                    // Adding _left and _top back gives the cell's coordinates in the editor.
                    Error(_file, cellLine, $"{place}, cell ({column + _left}, {row + _top})", problem);
                    lastErrorLine = cellLine;
                }
                continue;
            }
            if ((gid & (FlipX | FlipY | FlipDiagonal)) != 0) tile = tile.Flipped((gid & FlipX) != 0, (gid & FlipY) != 0, (gid & FlipDiagonal) != 0);
            // One-way wins over solid: a tile marked as both does not call for the solid collider
            // by itself.
            anySolid |= tile.Solid && !tile.OneWay;
            anyOneWay |= tile.OneWay;
            // The editor's rows run down from the top; ours run up from the bottom.
            cells[(h - 1 - row) * w + column] = tile;
        }
        if (cellErrors > MaxCellErrorsPerLayer) Error(_file, lastErrorLine, place, $"{cellErrors - MaxCellErrorsPerLayer} more cells with unknown or bad tile ids");

        // Visibility only disables the drawing component; a hidden layer still gets its colliders
        // unless its "collision" property is false.
        var tilemap = new ComponentPlan(typeof(Tilemap), TypePlan.For(typeof(Tilemap)), layer) { Enabled = visible };
        Set(tilemap, "width", new ConstantValue(w));
        Set(tilemap, "height", new ConstantValue(h));
        Set(tilemap, "tiles", new TileArrayValue(cells));
        // Taken after the checks that can refuse the layer, so a dropped one leaves no gap in the
        // order.
        Set(tilemap, "sortingOrder", new ConstantValue(_order++));
        Set(tilemap, "sortingLayer", new ConstantValue(sortingLayer));
        Set(tilemap, "parallax", new ConstantValue(parallax));
        Set(tilemap, "repeatX", new ConstantValue(repeatX));
        Set(tilemap, "color", new ConstantValue(TintOf(layer, opacity)));
        plan.Components.Add(tilemap);
        if (!collision) return true;
        // The colliders sit on children, so they can go on the ground layer while the drawing keeps the level's layer
        // (cameras pick what they draw by layer).
        if (anySolid)
        {
            var solid = new ObjectPlan("Solid", plan.Path + "/Solid", layer.Line);
            solid.Components.Add(ColliderOf(plan, layer, TilemapColliderCells.Solid));
            plan.Children.Add(solid);
            // Listed on the entry as well as added as a child, so the collider objects can be
            // found without walking the tree.
            _entry.ColliderPlans.Add(solid);
        }
        if (anyOneWay)
        {
            var oneWay = new ObjectPlan("OneWay", plan.Path + "/OneWay", layer.Line);
            oneWay.Components.Add(ColliderOf(plan, layer, TilemapColliderCells.OneWay));
            // The collider alone covers the cells; this component on the same object goes with the
            // one-way kind only.
            oneWay.Components.Add(new ComponentPlan(typeof(OneWayPlatform2D), TypePlan.For(typeof(OneWayPlatform2D)), layer));
            plan.Children.Add(oneWay);
            _entry.ColliderPlans.Add(oneWay);
        }
        return true;
    }

    // The ids of a layer's or chunk's cells, in the layer's encoding; bad CSV items are reported (at most a few per
    // layer) and left empty.
    private uint[]? DecodeCells(ContentNode layer, ContentNode? data, int line, int count, int width, string place, int left, int top)
    {
        if (data is null) { Error(_file, line, place, "the layer has no tile data"); return null; }
        int bad = 0;
        // Decode calls back for an item that is no whole number. The callback turns its index into
        // a cell: item 17 of a chunk 16 wide at (-16, 0) is cell (-15, 1).
        var ids = LayerData.Decode(data, Str(layer, "encoding"), Str(layer, "compression"), count, (i, item) =>
        {
            if (bad++ < MaxCellErrorsPerLayer) Error(_file, item.Line, $"{place}, cell ({left + i % width}, {top + i / width})", $"a tile id must be a whole number, got {item.Describe()}");
        }, out string? error);
        // A null result means that the data as a whole could not be decoded, and error says why.
        // Bad single items still give an array, and only array data has items to count, so
        // Items[^1] exists in the branch below.
        if (ids is null) Error(_file, data.Line, place, error!);
        else if (bad > MaxCellErrorsPerLayer) Error(_file, data.Items[^1].Line, place, $"{bad - MaxCellErrorsPerLayer} more cells with unknown or bad tile ids");
        return ids;
    }

    /// <summary>
    /// The collider sits on a child object, so it needs a reference back to the layer's object,
    /// which carries the Tilemap.
    /// </summary>
    private static ComponentPlan ColliderOf(ObjectPlan mapOwner, ContentNode node, TilemapColliderCells cells)
    {
        var c = new ComponentPlan(typeof(TilemapCollider2D), TypePlan.For(typeof(TilemapCollider2D)), node);
        Set(c, "tilemap", new ObjectRefValue(mapOwner, null, RefKind.Component, 0));
        Set(c, "cells", new ConstantValue(cells));
        return c;
    }

    /// <summary>
    /// The name must be a field that the component's type plan knows. The ! takes that for granted
    /// and the compiler cannot check the string, so renaming a component's field means changing it
    /// here too.
    /// </summary>
    private static void Set(ComponentPlan c, string field, ValuePlan value) => c.Values.Add(new FieldValue(c.Plan.Field(field)!, value));
}
