using System.Globalization;
using System.Numerics;
using Arcade.Engine.Content;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

/// <summary>Reads one map file of the tile map editor (JSON, orthogonal, finite, tile data as plain arrays) into object
/// plans: a tile layer becomes an object with a <see cref="Tilemap"/> and colliders for its solid and one-way cells, an
/// object layer an object whose children are the templates (by class) and markers it places, a group an object holding
/// its layers. Pixels become world units (one tile is one unit) and the editor's y-down rows become y-up cells, the
/// map's bottom-left corner at the origin unless the map's <c>originX</c>/<c>originY</c> properties move it. Every
/// problem is collected with the file and the place (layer, cell, object, tileset) it is found at.</summary>
internal sealed class LevelCompiler
{
    private const uint FlipX = 0x80000000u, FlipY = 0x40000000u, FlipDiagonal = 0x20000000u, IdMask = 0x0FFFFFFFu;
    private const int MaxCellErrorsPerLayer = 10;
    private const long MaxCells = 4_000_000;

    private readonly ContentLibrary _library;
    private readonly LevelEntry _entry;
    private readonly string _fullPath;
    private readonly string _file;
    private readonly FileCompiler _compiler;
    private readonly List<Tileset> _tilesets = new();
    private readonly Dictionary<long, ObjectPlan> _objectsById = new();
    private readonly Dictionary<string, List<ObjectPlan>> _objectsByName = new(StringComparer.Ordinal);
    private readonly List<PendingObject> _placed = new();
    private int _width, _height, _tileWidth, _tileHeight;
    private Vector2 _origin;
    private int _order;

    public LevelCompiler(ContentLibrary library, LevelEntry entry, string fullPath)
    {
        _library = library;
        _entry = entry;
        _fullPath = fullPath;
        _file = entry.File;
        _compiler = new FileCompiler(library, entry.File, entry.Errors);
    }

    public void Compile()
    {
        var map = Read(_fullPath, _file);
        if (map is null) return;
        if (map.Kind != NodeKind.Object) { Error(_file, map.Line, "", $"a map file holds a JSON object, got {map.Describe()}"); return; }
        if (Str(map, "orientation") is { } orientation && orientation != "orthogonal")
            Error(_file, map.Get("orientation")!.Line, "", $"the map is {orientation}; levels are orthogonal maps");
        if (map.Get("infinite") is { Kind: NodeKind.True } inf)
            Error(_file, inf.Line, "", "the map is infinite; levels are finite maps (untick Infinite in the map's properties)");
        if (!PositiveInt(map, "width", out _width) | !PositiveInt(map, "height", out _height)
            | !PositiveInt(map, "tilewidth", out _tileWidth) | !PositiveInt(map, "tileheight", out _tileHeight))
            return;
        if ((long)_width * _height > MaxCells)
        {
            Error(_file, map.Line, "map", $"the map is {_width}×{_height} cells; levels hold at most {MaxCells} cells");
            return;
        }
        foreach (var p in ReadProperties(_file, map.Get("properties"), "map"))
        {
            if (p.Name is "originX" or "originY")
            {
                if (!p.Value.IsNumber) { Error(_file, p.Line, "map", $"property '{p.Name}' is {p.Value.Describe()}; it must be a number of tiles"); continue; }
                if (p.Name == "originX") _origin.X = (float)p.Value.Number;
                else _origin.Y = (float)p.Value.Number;
            }
        }
        if (map.Get("tilesets") is { } tilesets)
        {
            if (tilesets.Kind != NodeKind.Array) Error(_file, tilesets.Line, "", $"\"tilesets\" must be an array, got {tilesets.Describe()}");
            else foreach (var ts in tilesets.Items) ReadTilesetReference(ts);
        }
        _tilesets.Sort(static (a, b) => a.FirstId.CompareTo(b.FirstId));
        var layers = map.Get("layers");
        if (layers is not { Kind: NodeKind.Array }) { Error(_file, layers?.Line ?? map.Line, "", "the map has no \"layers\" array"); return; }
        foreach (var layer in layers.Items)
        {
            var plan = ReadLayer(layer, null, 1f, Vector2.One);
            if (plan is null) continue;
            plan.Position = (plan.Position ?? Vector3.Zero) + new Vector3(_origin, 0f);
            _compiler.Roots.Add(plan);
        }
        foreach (var placed in _placed) CompileProperties(placed);
        _compiler.RunPendingNow();
        _entry.Roots.AddRange(_compiler.Roots);
        _entry.Uses = _compiler.Uses;
    }

    // ------------------------------------------------------------------------------------------------
    // Layers
    // ------------------------------------------------------------------------------------------------

    private ObjectPlan? ReadLayer(ContentNode layer, ObjectPlan? parent, float parentOpacity, Vector2 parentParallax)
    {
        if (layer.Kind != NodeKind.Object) { Error(_file, layer.Line, "", $"a layer must be an object, got {layer.Describe()}"); return null; }
        string name = Str(layer, "name") is { Length: > 0 } n ? n.Replace('/', '-') : "Layer " + (Str(layer, "id") ?? layer.Line.ToString(CultureInfo.InvariantCulture));
        string place = $"layer '{name}'";
        string path = parent is null ? name : parent.Path + "/" + name;
        float opacity = parentOpacity * (layer.Get("opacity") is { IsNumber: true } o ? (float)o.Number : 1f);
        var parallax = parentParallax * new Vector2(Num(layer, "parallaxx", 1f), Num(layer, "parallaxy", 1f));
        bool visible = layer.Get("visible") is not { Kind: NodeKind.False };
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
                ReadObjectLayer(layer, plan, place);
                if (!visible) plan.Active = false;
                break;
            case "group":
                if (layer.Get("layers") is { Kind: NodeKind.Array } inner)
                {
                    foreach (var child in inner.Items)
                    {
                        var c = ReadLayer(child, plan, opacity, parallax);
                        if (c is not null) plan.Children.Add(c);
                    }
                }
                if (!visible) plan.Active = false;
                break;
            case "imagelayer":
                Error(_file, layer.Line, place, "image layers are not read; draw backgrounds as a tile layer with a parallax factor");
                return null;
            case var other:
                Error(_file, layer.Get("type")?.Line ?? layer.Line, place, $"unknown layer type '{other}'");
                return null;
        }
        return plan;
    }

    private bool ReadTileLayer(ContentNode layer, ObjectPlan plan, string place, float opacity, Vector2 parallax, bool visible, List<TiledProperty> props)
    {
        if (Str(layer, "encoding") is { } enc && enc != "csv" || layer.Get("compression") is { Kind: NodeKind.String, Text.Length: > 0 })
        {
            Error(_file, (layer.Get("encoding") ?? layer.Get("compression"))!.Line, place,
                "the tile data is compressed or base64-encoded; save the map with the tile layer format set to CSV");
            return false;
        }
        if (layer.Get("chunks") is not null)
        {
            Error(_file, layer.Get("chunks")!.Line, place, "the layer is stored in chunks (an infinite map); levels are finite maps");
            return false;
        }
        int w = layer.Get("width") is { IsNumber: true } lw ? (int)lw.Number : _width;
        int h = layer.Get("height") is { IsNumber: true } lh ? (int)lh.Number : _height;
        if (w != _width || h != _height)
        {
            Error(_file, layer.Line, place, $"the layer is {w}×{h} cells but the map is {_width}×{_height}");
            return false;
        }
        var data = layer.Get("data");
        if (data is not { Kind: NodeKind.Array } || data.Items.Count != w * h)
        {
            Error(_file, data?.Line ?? layer.Line, place, data is { Kind: NodeKind.Array }
                ? $"the tile data has {data.Items.Count} cells; a {w}×{h} layer has {w * h}"
                : "the layer has no tile data array");
            return false;
        }
        // Layers scrolling slower than the camera are backgrounds, faster ones foregrounds; a property can say otherwise.
        bool collision = true, repeatX = parallax.X < 1f;
        string sortingLayer = parallax.X < 1f || parallax.Y < 1f ? "Background" : parallax.X > 1f || parallax.Y > 1f ? "Foreground" : "Level";
        foreach (var p in props)
        {
            switch (p.Name)
            {
                case "collision" or "repeatX":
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
        if (!SortingLayers.IsKnown(sortingLayer)) sortingLayer = "";
        var cells = new Tile?[w * h];
        bool anySolid = false, anyOneWay = false;
        int cellErrors = 0;
        for (int i = 0; i < data.Items.Count; i++)
        {
            var item = data.Items[i];
            int column = i % w, row = i / w;
            if (!item.IsNumber || !uint.TryParse(item.Text, NumberStyles.None, CultureInfo.InvariantCulture, out uint gid))
            {
                if (cellErrors++ < MaxCellErrorsPerLayer) Error(_file, item.Line, $"{place}, cell ({column}, {row})", $"a tile id must be a whole number, got {item.Describe()}");
                continue;
            }
            uint id = gid & IdMask;
            if (id == 0) continue;
            var tile = TileOf(id);
            if (tile is null)
            {
                if (cellErrors++ < MaxCellErrorsPerLayer) Error(_file, item.Line, $"{place}, cell ({column}, {row})", $"unknown tile id {id} (no tileset of the map holds it)");
                continue;
            }
            if ((gid & (FlipX | FlipY | FlipDiagonal)) != 0) tile = tile.Flipped((gid & FlipX) != 0, (gid & FlipY) != 0, (gid & FlipDiagonal) != 0);
            anySolid |= tile.Solid && !tile.OneWay;
            anyOneWay |= tile.OneWay;
            // The editor's rows run down from the top; ours run up from the bottom.
            cells[(h - 1 - row) * w + column] = tile;
        }
        if (cellErrors > MaxCellErrorsPerLayer) Error(_file, data.Line, place, $"{cellErrors - MaxCellErrorsPerLayer} more cells with unknown or bad tile ids");

        var mapPlan = TypePlan.For(typeof(Tilemap));
        var tilemap = new ComponentPlan(typeof(Tilemap), mapPlan, layer) { Enabled = visible };
        Set(tilemap, "width", new ConstantValue(w));
        Set(tilemap, "height", new ConstantValue(h));
        Set(tilemap, "tiles", new TileArrayValue(cells));
        Set(tilemap, "sortingOrder", new ConstantValue(_order++));
        Set(tilemap, "sortingLayer", new ConstantValue(sortingLayer));
        Set(tilemap, "parallax", new ConstantValue(parallax));
        Set(tilemap, "repeatX", new ConstantValue(repeatX));
        var tint = Str(layer, "tintcolor") is { } tc && ParseColor(tc, out var c) ? c : Color.White;
        Set(tilemap, "color", new ConstantValue(new Color(tint.r, tint.g, tint.b, tint.a * opacity)));
        plan.Components.Add(tilemap);
        if (!collision) return true;
        // The colliders sit on children, so they can go on the ground layer while the drawing keeps the level's layer
        // (cameras pick what they draw by layer).
        if (anySolid)
        {
            var solid = new ObjectPlan("Solid", plan.Path + "/Solid", layer.Line);
            solid.Components.Add(ColliderOf(plan, layer, TilemapColliderCells.Solid));
            plan.Children.Add(solid);
            _entry.ColliderPlans.Add(solid);
        }
        if (anyOneWay)
        {
            var oneWay = new ObjectPlan("OneWay", plan.Path + "/OneWay", layer.Line);
            oneWay.Components.Add(ColliderOf(plan, layer, TilemapColliderCells.OneWay));
            oneWay.Components.Add(new ComponentPlan(typeof(OneWayPlatform2D), TypePlan.For(typeof(OneWayPlatform2D)), layer));
            plan.Children.Add(oneWay);
            _entry.ColliderPlans.Add(oneWay);
        }
        return true;
    }

    private static ComponentPlan ColliderOf(ObjectPlan mapOwner, ContentNode node, TilemapColliderCells cells)
    {
        var c = new ComponentPlan(typeof(TilemapCollider2D), TypePlan.For(typeof(TilemapCollider2D)), node);
        Set(c, "tilemap", new ObjectRefValue(mapOwner, null, RefKind.Component, 0));
        Set(c, "cells", new ConstantValue(cells));
        return c;
    }

    private static void Set(ComponentPlan c, string field, ValuePlan value) => c.Values.Add(new FieldValue(c.Plan.Field(field)!, value));

    private void ReadObjectLayer(ContentNode layer, ObjectPlan plan, string place)
    {
        var objects = layer.Get("objects");
        if (objects is null) return;
        if (objects.Kind != NodeKind.Array) { Error(_file, objects.Line, place, $"\"objects\" must be an array, got {objects.Describe()}"); return; }
        foreach (var o in objects.Items)
        {
            if (o.Kind != NodeKind.Object) { Error(_file, o.Line, place, $"an object must be a JSON object, got {o.Describe()}"); continue; }
            long id = o.Get("id") is { IsNumber: true } idNode ? (long)idNode.Number : 0;
            string? cls = Str(o, "type") is { Length: > 0 } t ? t : Str(o, "class") is { Length: > 0 } k ? k : null;
            string shownName = Str(o, "name") is { Length: > 0 } nm ? nm : cls is not null ? cls[(cls.LastIndexOf('/') + 1)..] : $"Object {id}";
            string name = shownName.Replace('/', '-');
            string objPlace = $"{place}, object '{shownName}' (id {id})";
            if (o.Get("template") is { } tx)
            {
                Error(_file, tx.Line, objPlace, "objects made from editor object templates (.tx) are not read; detach the template");
                continue;
            }
            var obj = new ObjectPlan(name, plan.Path + "/" + name, o.Line);
            float x = Num(o, "x", 0f), y = Num(o, "y", 0f), w = Num(o, "width", 0f), hgt = Num(o, "height", 0f);
            bool point = o.Get("point") is { Kind: NodeKind.True };
            bool shaped = o.Get("ellipse") is { Kind: NodeKind.True } || o.Get("polygon") is not null || o.Get("polyline") is not null;
            bool tileObject = o.Get("gid") is not null;
            // A rectangle is placed at its centre; a tile object's (x, y) is its bottom-left corner; a point is where it is.
            float cx = x, cy = y;
            if (!point && !shaped && w > 0f && hgt > 0f)
            {
                cx = x + w * 0.5f;
                cy = tileObject ? y - hgt * 0.5f : y + hgt * 0.5f;
            }
            obj.Position = new Vector3(cx / _tileWidth, _height - cy / _tileHeight, 0f);
            if (o.Get("rotation") is { IsNumber: true } rot && rot.Number != 0) obj.Rotation = Rotations.FromEuler(0f, 0f, -(float)rot.Number);
            if (o.Get("visible") is { Kind: NodeKind.False }) obj.Active = false;
            if (cls is not null)
            {
                var template = _compiler.UseTemplate(cls);
                if (template is null)
                {
                    Error(_file, (o.Get("type") ?? o.Get("class"))!.Line, objPlace, $"unknown template '{cls}'" + DidYouMean(cls, _library.TemplateNames));
                    continue;
                }
                if (template.Compiling)
                {
                    Error(_file, (o.Get("type") ?? o.Get("class"))!.Line, objPlace, $"template '{cls}' holds this level, so the level cannot place it");
                    continue;
                }
                obj.Template = template;
            }
            var props = ReadProperties(_file, o.Get("properties"), objPlace);
            bool rectangle = !point && !shaped && w > 0f && hgt > 0f;
            _placed.Add(new PendingObject(obj, objPlace, props, rectangle ? new Vector2(w / _tileWidth, hgt / _tileHeight) : null, o.Line));
            plan.Children.Add(obj);
            if (id != 0) _objectsById[id] = obj;
            if (!_objectsByName.TryGetValue(name, out var same)) _objectsByName[name] = same = new List<ObjectPlan>();
            same.Add(obj);
        }
    }

    // An object's custom properties set fields of its template's components: "EnemySpawner.totalEnemiesToBeSpawned",
    // or "Child/Path/Component.field" for an object below the template's root.
    private void CompileProperties(PendingObject placed)
    {
        var obj = placed.Plan;
        if (obj.Template is null)
        {
            foreach (var p in placed.Properties)
                Error(_file, p.Line, placed.Place, $"property '{p.Name}' sets nothing: the object has no class (give it a template's name as its class)");
            return;
        }
        var groups = new Dictionary<string, List<ContentProperty>>(StringComparer.Ordinal);
        var order = new List<string>();
        void Add(string key, ContentProperty p)
        {
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<ContentProperty>(); order.Add(key); }
            list.Add(p);
        }
        bool sized = false;
        foreach (var p in placed.Properties)
        {
            int dot = p.Name.LastIndexOf('.');
            if (dot <= 0 || dot == p.Name.Length - 1)
            {
                Error(_file, p.Line, placed.Place, $"property '{p.Name}' must name a component's field, as in \"EnemySpawner.totalEnemiesToBeSpawned\"");
                continue;
            }
            string key = p.Name[..dot], field = p.Name[(dot + 1)..];
            var value = ValueNode(p, key, field, obj, placed.Place);
            if (value is null) continue;
            if (key == nameof(BoxCollider2D) && field == "size") sized = true;
            Add(key, new ContentProperty(field, p.Line, value));
        }
        // A rectangle sizes the template's box collider (a trigger area, say), unless a property already does.
        if (placed.Size is { } size && !sized && obj.Template.Root is { } root && obj.Template.Errors.Count == 0)
        {
            foreach (var c in root.EffectiveComponents)
            {
                if (c.Type != typeof(BoxCollider2D)) continue;
                Add(nameof(BoxCollider2D), new ContentProperty("size", placed.Line, new ContentNode(NodeKind.Array, placed.Line)
                {
                    Items = new List<ContentNode> { NumberNode(size.X, placed.Line), NumberNode(size.Y, placed.Line) },
                }));
                break;
            }
        }
        foreach (var key in order)
        {
            int slash = key.LastIndexOf('/');
            var values = groups[key];
            var node = new ContentNode(NodeKind.Object, values[0].Line) { Properties = values };
            _compiler.AddOverride(obj, new OverridePlan(slash < 0 ? null : key[..slash], slash < 0 ? key : key[(slash + 1)..], node, values[0].Line));
        }
    }

    /// <summary>The value of an object property as a content value; object properties (and text naming an object, for
    /// a field that holds one) become references to the object the level placed.</summary>
    private ContentNode? ValueNode(TiledProperty p, string key, string field, ObjectPlan obj, string place)
    {
        bool wantsObject = p.Type == "object" || (p.Type == "string" && FieldTakesObject(obj, key, field));
        if (!wantsObject) return p.Value;
        ObjectPlan? target;
        if (p.Type == "object")
        {
            long id = p.Value.IsNumber ? (long)p.Value.Number : 0;
            if (id == 0) return new ContentNode(NodeKind.Null, p.Line);
            if (!_objectsById.TryGetValue(id, out target))
            {
                Error(_file, p.Line, place, $"property '{p.Name}' points at object id {id}, which the level does not place");
                return null;
            }
        }
        else
        {
            if (!_objectsByName.TryGetValue(p.Value.Text, out var named))
            {
                Error(_file, p.Line, place, $"property '{p.Name}' names object '{p.Value.Text}', which the level does not place"
                    + DidYouMean(p.Value.Text, _objectsByName.Keys));
                return null;
            }
            target = named[0];
        }
        if (_objectsByName.TryGetValue(target.Name, out var sameName) && sameName.Count > 1)
        {
            Error(_file, p.Line, place, $"property '{p.Name}' refers to '{target.Name}', but {sameName.Count} objects have that name; give the one meant a name of its own");
            return null;
        }
        var node = new ContentNode(NodeKind.Object, p.Line)
        {
            Properties = new List<ContentProperty> { new("ref", p.Line, new ContentNode(NodeKind.String, p.Line) { Text = target.Path }) },
        };
        return node;
    }

    private static bool FieldTakesObject(ObjectPlan obj, string key, string field)
    {
        var root = obj.Template?.Root;
        if (root is null) return false;
        int slash = key.LastIndexOf('/');
        var target = root;
        if (slash >= 0)
        {
            foreach (var part in key[..slash].Split('/'))
            {
                ObjectPlan? next = null;
                foreach (var c in target.EffectiveChildren) if (c.Name == part) { next = c; break; }
                if (next is null) return false;
                target = next;
            }
        }
        string typeName = slash < 0 ? key : key[(slash + 1)..];
        foreach (var c in target.EffectiveComponents)
        {
            if (c.Type.Name != typeName) continue;
            var t = c.Plan.Field(field)?.FieldType;
            return t is not null && (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t));
        }
        return false;
    }

    // ------------------------------------------------------------------------------------------------
    // Tilesets
    // ------------------------------------------------------------------------------------------------

    private void ReadTilesetReference(ContentNode ts)
    {
        if (ts.Kind != NodeKind.Object) { Error(_file, ts.Line, "", $"a tileset must be an object, got {ts.Describe()}"); return; }
        if (ts.Get("firstgid") is not { IsNumber: true } first || first.Number < 1)
        {
            Error(_file, ts.Line, "tileset", "a tileset needs its \"firstgid\" (1 or more)");
            return;
        }
        var source = Str(ts, "source");
        if (source is null)
        {
            var embedded = ReadTileset(ts, _file, Path.GetDirectoryName(_fullPath)!, Str(ts, "name") ?? "tileset");
            if (embedded is not null) _tilesets.Add(embedded with { FirstId = (uint)first.Number });
            return;
        }
        string place = $"tileset '{source}'";
        string full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(_fullPath)!, source));
        if (!Inside(full))
        {
            Error(_file, ts.Line, place, "the tileset is outside the content folder");
            return;
        }
        if (source.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase))
        {
            Error(_file, ts.Line, place, "XML tilesets are not read; save the tileset as JSON (.tsj)");
            return;
        }
        if (!File.Exists(full))
        {
            Error(_file, ts.Line, place, "missing tileset (no such file)");
            return;
        }
        string tsFile = Path.GetRelativePath(_library.Directory, full).Replace('\\', '/');
        var node = Read(full, tsFile);
        if (node is null) return;
        var tileset = ReadTileset(node, tsFile, Path.GetDirectoryName(full)!, Str(node, "name") ?? Path.GetFileNameWithoutExtension(full));
        if (tileset is not null) _tilesets.Add(tileset with { FirstId = (uint)first.Number });
    }

    private Tileset? ReadTileset(ContentNode ts, string file, string directory, string name)
    {
        string place = $"tileset '{name}'";
        if (ts.Kind != NodeKind.Object) { Error(file, ts.Line, place, $"a tileset holds a JSON object, got {ts.Describe()}"); return null; }
        int tw = ts.Get("tilewidth") is { IsNumber: true } a ? (int)a.Number : 0;
        int th = ts.Get("tileheight") is { IsNumber: true } b ? (int)b.Number : 0;
        int count = ts.Get("tilecount") is { IsNumber: true } c ? (int)c.Number : -1;
        float marginValue = Num(ts, "margin", 0f), spacingValue = Num(ts, "spacing", 0f);
        if (tw <= 0 || th <= 0 || count < 0 || tw > 4096 || th > 4096) { Error(file, ts.Line, place, "a tileset needs \"tilewidth\" and \"tileheight\" (1 to 4096 pixels) and \"tilecount\""); return null; }
        if (marginValue is < 0f or > 4096f || spacingValue is < 0f or > 4096f) { Error(file, ts.Line, place, "\"margin\" and \"spacing\" are pixels, 0 or more"); return null; }
        int margin = (int)marginValue, spacing = (int)spacingValue;
        var image = Str(ts, "image");
        if (image is null)
        {
            Error(file, ts.Line, place, "the tileset has no single image; tilesets made of separate pictures are not read");
            return null;
        }
        var texture = ImageOf(image, file, directory, place, ts.Get("image")!.Line);
        if (texture is null) return null;
        int columns = SpriteSheet.GridCount(texture.Width, tw, margin, spacing);
        int rows = SpriteSheet.GridCount(texture.Height, th, margin, spacing);
        if (columns * rows < count)
        {
            Error(file, ts.Get("image")!.Line, place, $"the image is {texture.Width}×{texture.Height} pixels, too small for {count} tiles of {tw}×{th}");
            return null;
        }
        var tiles = new Tile[count];
        for (int i = 0; i < count; i++)
        {
            var region = new PixelRect(margin + i % columns * (tw + spacing), margin + i / columns * (th + spacing), tw, th);
            var sprite = new Sprite(texture, region, new Vector2(0.5f, 0.5f), tw, $"{name}/{i}");
            tiles[i] = new Tile($"{name}/{i}", sprite, solid: false);
        }
        if (ts.Get("tiles") is { Kind: NodeKind.Array } described)
        {
            foreach (var t in described.Items)
            {
                if (t.Get("id") is not { IsNumber: true } idNode || idNode.Number < 0 || idNode.Number >= count)
                {
                    Error(file, t.Line, place, $"a tile entry has no id from 0 to {count - 1}");
                    continue;
                }
                int id = (int)idNode.Number;
                ApplyTileProperties(tiles[id], ReadProperties(file, t.Get("properties"), $"{place}, tile {id}"), file, $"{place}, tile {id}");
            }
        }
        return new Tileset(0, tiles);
    }

    private void ApplyTileProperties(Tile tile, List<TiledProperty> props, string file, string place)
    {
        if (props.Count == 0) return;
        var all = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in props)
        {
            switch (p.Name)
            {
                case "solid" or "oneWay":
                    if (p.Value.Kind is not (NodeKind.True or NodeKind.False)) { Error(file, p.Line, place, $"property '{p.Name}' is {p.Value.Describe()}; it must be a bool"); continue; }
                    if (p.Name == "solid") tile.Solid = p.Value.Kind == NodeKind.True;
                    else tile.OneWay = p.Value.Kind == NodeKind.True;
                    break;
                case "surface":
                    if (p.Value.Kind != NodeKind.String) { Error(file, p.Line, place, $"property 'surface' is {p.Value.Describe()}; it must be a text (grass, stone, wood, metal, …)"); continue; }
                    tile.Surface = p.Value.Text;
                    break;
            }
            if (PlainValue(p) is { } v) all[p.Name] = v;
        }
        tile.Properties = all;
    }

    private static object? PlainValue(TiledProperty p) => p.Value.Kind switch
    {
        NodeKind.True => true,
        NodeKind.False => false,
        NodeKind.Number when p.Type == "int" => (int)p.Value.Number,
        NodeKind.Number => (float)p.Value.Number,
        NodeKind.String when p.Type == "color" && Color.TryFromHex(p.Value.Text, out var c) => c,
        NodeKind.String => p.Value.Text,
        _ => null,
    };

    private Texture? ImageOf(string image, string file, string directory, string place, int line)
    {
        const string recipe = "recipe:";
        if (image.StartsWith(recipe, StringComparison.Ordinal))
        {
            string name = image[recipe.Length..];
            if (_library.Assets.Find("recipe", name, typeof(Texture)) is { } r) return (Texture)r.Resolve("recipe", name, typeof(Texture));
            if (_library.Assets.Find("recipe", name, typeof(SpriteSheet)) is { } s) return ((SpriteSheet)s.Resolve("recipe", name, typeof(SpriteSheet))).Texture;
            Error(file, line, place, $"unknown art recipe '{name}' for the tileset's image");
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(directory, image));
        if (!Inside(full))
        {
            Error(file, line, place, $"image '{image}' is outside the content folder");
            return null;
        }
        var texture = ImageFiles.TryLoad(full, out string? error);
        if (texture is null) Error(file, line, place, $"image '{image}': {error}");
        return texture;
    }

    private Tile? TileOf(uint id)
    {
        for (int i = _tilesets.Count - 1; i >= 0; i--)
        {
            var ts = _tilesets[i];
            if (id < ts.FirstId) continue;
            uint local = id - ts.FirstId;
            return local < ts.Tiles.Length ? ts.Tiles[local] : null;
        }
        return null;
    }

    // ------------------------------------------------------------------------------------------------
    // Properties and helpers
    // ------------------------------------------------------------------------------------------------

    /// <summary>The custom properties of a map, layer, tile or object, each checked against its declared type
    /// (bool, int, float, string, color, file, object); colours become "#rrggbbaa".</summary>
    private List<TiledProperty> ReadProperties(string file, ContentNode? node, string place)
    {
        var list = new List<TiledProperty>();
        if (node is null) return list;
        if (node.Kind != NodeKind.Array) { Error(file, node.Line, place, $"\"properties\" must be an array, got {node.Describe()}"); return list; }
        foreach (var p in node.Items)
        {
            string? name = Str(p, "name");
            var value = p.Get("value");
            if (name is null || value is null) { Error(file, p.Line, place, "a property needs a \"name\" and a \"value\""); continue; }
            string type = Str(p, "type") ?? "string";
            bool ok = type switch
            {
                "bool" => value.Kind is NodeKind.True or NodeKind.False,
                "int" => value.IsNumber && !value.Text.Contains('.') && !value.Text.Contains('e') && !value.Text.Contains('E'),
                "float" => value.IsNumber,
                "string" or "file" or "color" => value.Kind == NodeKind.String,
                "object" => value.IsNumber,
                _ => false,
            };
            if (!ok)
            {
                Error(file, value.Line, place, type is "bool" or "int" or "float" or "string" or "file" or "color" or "object"
                    ? $"property '{name}' is declared {type} but holds {value.Describe()}"
                    : $"property '{name}' has type '{type}', which levels do not read (use bool, int, float, string, color, file or object)");
                continue;
            }
            if (type == "color")
            {
                if (value.Text.Length == 0) continue;
                if (!TiledColorToHex(value.Text, out string hex)) { Error(file, value.Line, place, $"property '{name}' is not a colour: {value.Describe()}"); continue; }
                value = new ContentNode(NodeKind.String, value.Line) { Text = hex };
            }
            list.Add(new TiledProperty(name, type, value, p.Line));
        }
        return list;
    }

    // The editor writes colours as #aarrggbb (alpha first) or #rrggbb.
    private static bool TiledColorToHex(string text, out string hex)
    {
        hex = text;
        if (text.Length == 7 && text[0] == '#') { hex = text + "ff"; return Color.TryFromHex(hex, out _); }
        if (text.Length == 9 && text[0] == '#') { hex = "#" + text[3..] + text[1..3]; return Color.TryFromHex(hex, out _); }
        return false;
    }

    private static bool ParseColor(string tiled, out Color color)
    {
        color = Color.White;
        return TiledColorToHex(tiled, out string hex) && Color.TryFromHex(hex, out color);
    }

    private ContentNode? Read(string fullPath, string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error(file, 0, "", ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : "cannot be read: " + ex.Message);
            return null;
        }
        var node = ContentParser.Parse(bytes, out string? error, out int line);
        if (node is null) Error(file, line, "", error!);
        return node;
    }

    private bool Inside(string full) => full.StartsWith(_library.Directory + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private bool PositiveInt(ContentNode map, string key, out int value)
    {
        value = 0;
        var n = map.Get(key);
        if (n is { IsNumber: true } && n.Number >= 1 && n.Number <= 100_000 && n.Number == Math.Floor(n.Number)) { value = (int)n.Number; return true; }
        Error(_file, n?.Line ?? map.Line, "map", n is null ? $"the map has no \"{key}\"" : $"\"{key}\" must be a whole number of 1 or more, got {n.Describe()}");
        return false;
    }

    private static string? Str(ContentNode n, string key) => n.Get(key) switch
    {
        { Kind: NodeKind.String } s => s.Text,
        { IsNumber: true } num => num.Text,
        _ => null,
    };

    private static float Num(ContentNode n, string key, float fallback) => n.Get(key) is { IsNumber: true } v ? (float)v.Number : fallback;

    private static ContentNode NumberNode(float v, int line) => new(NodeKind.Number, line) { Text = v.ToString("R", CultureInfo.InvariantCulture) };

    private static string DidYouMean(string name, IEnumerable<string> candidates)
        => Text.Closest(name, candidates) is { } close ? $" (did you mean '{close}'?)" : "";

    private void Error(string file, int line, string place, string message)
        => _entry.Errors.Add(new ContentError(file, line, null, null, null, place.Length == 0 ? message : place + ": " + message));

    private sealed record Tileset(uint FirstId, Tile[] Tiles);

    private readonly record struct TiledProperty(string Name, string Type, ContentNode Value, int Line);

    private sealed record PendingObject(ObjectPlan Plan, string Place, List<TiledProperty> Properties, Vector2? Size, int Line);
}
