/*
 * Turns the object layers of a map into object plans: template instances, tile sprites, texts, and
 * plain markers. ReadObjectLayer merges each object with its template file, places it and
 * registers it by id and name, but leaves its custom properties waiting in a PendingObject.
 * CompileProperties needs those registers filled, because a property may point at an object that
 * stands later in the map. It notes each such pointer in _links, so RecordKeepable has to run
 * after it to see which objects belong together.
 */
using System.Numerics;
using Arcade.Engine.Content;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

internal sealed partial class LevelCompiler
{
    /// <summary>
    /// Keyed by full path. A null value marks a template that was refused or is still being read,
    /// so its problem is listed once however many objects use it.
    /// </summary>
    private readonly Dictionary<string, ObjectTemplate?> _templates = new(StringComparer.Ordinal);
    // What the map says of each placed template instance and marker, and which objects point at which.
    private readonly Dictionary<ObjectPlan, string> _signatures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by ValueNode for each property that resolves to a placed object, and read by
    /// RecordKeepable to form groups.
    /// </summary>
    private readonly List<(ObjectPlan From, ObjectPlan To)> _links = new();

    /// <summary>
    /// Adds one child to the plan for each object that can be read. A bad object is reported and
    /// skipped on its own, so one pass reports the errors of the whole layer.
    /// </summary>
    private void ReadObjectLayer(ContentNode layer, ObjectPlan plan, string place, Vector2 parallax)
    {
        var objects = layer.Get("objects");
        if (objects is null) return;
        if (objects.Kind != NodeKind.Array) { Error(_file, objects.Line, place, $"\"objects\" must be an array, got {objects.Describe()}"); return; }
        // Taken from _order at the first tile sprite or text and then shared by the layer's other
        // ones. A layer that draws nothing uses up no number.
        int? spriteOrder = null;
        foreach (var own in objects.Items)
        {
            if (own.Kind != NodeKind.Object) { Error(_file, own.Line, place, $"an object must be a JSON object, got {own.Describe()}"); continue; }
            // Taken from the map object, not from the merged one. 0 stands for no id, and such an
            // object is not entered in _objectsById.
            long id = own.Get("id") is { IsNumber: true } idNode ? (long)idNode.Number : 0;
            var o = own;
            // Tile ids count in the map's own tilesets unless the id comes from a template file,
            // which has its own numbering.
            IReadOnlyList<MapTileset> tilesets = _tilesets;
            if (own.Get("template") is { } tx)
            {
                string where = $"{place}, object '{Str(own, "name") ?? ""}' (id {id})";
                var template = TemplateOf(tx, where);
                if (template is null) continue;
                // From here on "o" is the merged view that members are read from, while "own"
                // still gives the line for messages.
                o = Merge(template.Object, own);
                // A tile the map object does not choose itself is counted in the template's tileset.
                if (own.Get("gid") is null && template.Tileset is not null) tilesets = [template.Tileset];
            }
            // An empty "type" counts as absent, so "class" is tried next.
            string? cls = Str(o, "type") is { Length: > 0 } t ? t : Str(o, "class") is { Length: > 0 } k ? k : null;
            // Without a name, the last part of the class serves: "Enemies/Slime" gives "Slime".
            // With neither, the id does: "Object 7".
            string shownName = Str(o, "name") is { Length: > 0 } nm ? nm : cls is not null ? cls[(cls.LastIndexOf('/') + 1)..] : $"Object {id}";
            // Paths are joined with '/', so a name may not hold one: "a/b" is stored as "a-b",
            // while messages keep the name as the map spells it.
            string name = shownName.Replace('/', '-');
            string objPlace = $"{place}, object '{shownName}' (id {id})";
            var obj = new ObjectPlan(name, plan.Path + "/" + name, own.Line);
            // Still in pixels, but measured from the tile at (_left, _top): with 16-pixel tiles
            // and _left at -2, x = 0 becomes 32.
            float x = Num(o, "x", 0f) - _left * _tileWidth, y = Num(o, "y", 0f) - _top * _tileHeight, w = Num(o, "width", 0f), hgt = Num(o, "height", 0f);
            bool point = o.Get("point") is { Kind: NodeKind.True };
            bool outline = o.Get("polygon") is not null || o.Get("polyline") is not null;
            bool tileObject = o.Get("gid") is not null;
            // Points, outlines and objects without an area stay at their (x, y) and pass no size
            // on to CompileProperties.
            bool boxed = !point && !outline && w > 0f && hgt > 0f;
            float degrees = o.Get("rotation") is { IsNumber: true } rot ? (float)rot.Number : 0f;
            // A box (rectangle, ellipse, tile) is placed at its centre. The editor keeps its (x, y) corner fixed — the
            // top-left, or the bottom-left for a tile — and turns the box clockwise about it, y down.
            float cx = x, cy = y;
            if (boxed)
            {
                var half = new Vector2(w * 0.5f, tileObject ? -hgt * 0.5f : hgt * 0.5f);
                // For example, a 32 by 16 rectangle at (100, 50) turned 90 degrees has half = (16,
                // 8), cos 0 and sin 1, so its centre is (100 - 8, 50 + 16) = (92, 66).
                float radians = degrees * MathF.PI / 180f, cos = MathF.Cos(radians), sin = MathF.Sin(radians);
                cx = x + half.X * cos - half.Y * sin;
                cy = y + half.X * sin + half.Y * cos;
            }
            // Pixels become tile units and y turns to point up: with 16-pixel tiles and _height
            // 10, cy = 40 gives 10 - 2.5 = 7.5.
            obj.Position = new Vector3(cx / _tileWidth, _height - cy / _tileHeight, 0f);
            // The angle changes sign because the y axis was flipped: clockwise in the editor is a
            // negative turn here.
            if (degrees != 0f) obj.Rotation = Rotations.FromEuler(0f, 0f, -degrees);
            if (o.Get("visible") is { Kind: NodeKind.False }) obj.Active = false;
            Tile? tile = null;
            uint gid = 0;
            if (tileObject)
            {
                var g = o.Get("gid")!;
                // The range is that of uint rather than int because the flip flags share the
                // number with the tile's id. The check comes before the cast, which would
                // otherwise drop a fraction silently.
                if (!g.IsNumber || g.Number < 0 || g.Number > uint.MaxValue || g.Number != Math.Floor(g.Number))
                {
                    Error(_file, g.Line, objPlace, $"a tile id must be a whole number, got {g.Describe()}");
                    continue;
                }
                gid = (uint)g.Number;
                // IdMask strips the flip flags for the lookup; the whole gid is kept for
                // AddTileSprite, which reads them. A null tile leaves the object out, with an
                // error only if TileOf names a problem.
                tile = TileOf(gid & IdMask, tilesets, out string? problem);
                if (tile is null)
                {
                    if (problem is not null) Error(_file, g.Line, objPlace, problem);
                    continue;
                }
            }
            // A class takes precedence over a tile or text: such an object becomes a template
            // instance and gets no sprite or text here, though its gid has already been checked.
            if (cls is not null)
            {
                var template = _compiler.UseTemplate(cls);
                if (template is null)
                {
                    Error(_file, (o.Get("type") ?? o.Get("class"))!.Line, objPlace, $"unknown template '{cls}'" + DidYouMean(cls, _library.TemplateNames));
                    continue;
                }
                // Guards against a cycle: the template is still being compiled, and that work has
                // led to this level, so placing it would make each contain the other.
                if (template.Compiling)
                {
                    Error(_file, (o.Get("type") ?? o.Get("class"))!.Line, objPlace, $"template '{cls}' holds this level, so the level cannot place it");
                    continue;
                }
                obj.Template = template;
            }
            else if (tile is not null)
            {
                spriteOrder ??= _order++;
                AddTileSprite(obj, o, tile, gid, w, hgt, parallax, spriteOrder.Value);
            }
            else if (o.Get("text") is { Kind: NodeKind.Object } text)
            {
                spriteOrder ??= _order++;
                AddText(obj, text, w, hgt, parallax, spriteOrder.Value, objPlace);
                // The text's box hangs from its top-left corner, turned about it as the editor turns it.
                obj.Position = new Vector3(x / _tileWidth, _height - y / _tileHeight, 0f);
            }
            var props = ReadProperties(_file, o.Get("properties"), objPlace);
            // Properties are checked for type now but compiled later, once the objects they name
            // can be found. The size is in tiles, and null for an object that is not boxed.
            _placed.Add(new PendingObject(obj, objPlace, props, boxed ? new Vector2(w / _tileWidth, hgt / _tileHeight) : null, own.Line));
            // Sprites and texts have a component by now and get no signature. This must come
            // before CompileProperties, which would give a marker with properties a component too.
            // The merged object is used, so an edit to the template file also changes the
            // signature.
            if (obj.Template is not null || obj.Components.Count == 0) _signatures[obj] = MapJson.Canonical(o);
            plan.Children.Add(obj);
            // With a duplicate id the later object wins. Names keep the full list, so that
            // ValueNode can tell when one is ambiguous.
            if (id != 0) _objectsById[id] = obj;
            if (!_objectsByName.TryGetValue(name, out var same)) _objectsByName[name] = same = new List<ObjectPlan>();
            same.Add(obj);
        }
    }

    // A class-less tile object is decoration: its tile drawn at the object's size, with the object's flips.
    private void AddTileSprite(ObjectPlan obj, ContentNode o, Tile tile, uint gid, float w, float h, Vector2 parallax, int order)
    {
        // A tile without a sprite adds no component, so the object remains as a marker.
        var sprite = tile.Sprite;
        if (sprite is null) return;
        var r = new ComponentPlan(typeof(SpriteRenderer), TypePlan.For(typeof(SpriteRenderer)), o);
        Set(r, "sprite", new ConstantValue(sprite));
        Set(r, "flipX", new ConstantValue((gid & FlipX) != 0));
        Set(r, "flipY", new ConstantValue((gid & FlipY) != 0));
        Set(r, "sortingOrder", new ConstantValue(order));
        Set(r, "sortingLayer", new ConstantValue(LevelSortingLayers.For(parallax)));
        Set(r, "parallax", new ConstantValue(parallax));
        if (tile.Color != Color.White) Set(r, "color", new ConstantValue(tile.Color));
        obj.Components.Add(r);
        // Animations are looked up by the unflipped tile, so a flipped copy follows the same
        // animation.
        if (_animations.Exists(a => ReferenceEquals(a.Tile, tile.Unflipped)))
        {
            var follow = new ComponentPlan(typeof(AnimatedTileSprite), TypePlan.For(typeof(AnimatedTileSprite)), o);
            Set(follow, "tile", new ConstantValue(tile.Unflipped));
            obj.Components.Add(follow);
        }
        if (w > 0f && h > 0f)
        {
            // The wanted size in tiles over the sprite's own size: a 32-pixel object on 16-pixel
            // tiles with a sprite 1 unit wide gets scale 2. An object without a size skips this
            // and keeps the sprite's own.
            var scale = new Vector2(w / _tileWidth / sprite.Size.X, h / _tileHeight / sprite.Size.Y);
            if (scale != Vector2.One) obj.Scale = new Vector3(scale, 1f);
        }
    }

    /// <summary>
    /// Pixel measures become tile units here, as for positions. An unknown or missing alignment
    /// falls to 0, which is left or top.
    /// </summary>
    private void AddText(ObjectPlan obj, ContentNode text, float w, float h, Vector2 parallax, int order, string place)
    {
        var r = new ComponentPlan(typeof(WorldText), TypePlan.For(typeof(WorldText)), text);
        Set(r, "text", new ConstantValue(Str(text, "text") ?? ""));
        Set(r, "size", new ConstantValue(new Vector2(w / _tileWidth, h / _tileHeight)));
        // Divided by the tile height: 16 pixels on 32-pixel tiles is 0.5.
        Set(r, "fontSize", new ConstantValue(Num(text, "pixelsize", 16f) / _tileHeight));
        Set(r, "wrap", new ConstantValue(text.Get("wrap") is { Kind: NodeKind.True }));
        Set(r, "alignX", new ConstantValue(Str(text, "halign") switch { "center" => 0.5f, "right" => 1f, _ => 0f }));
        Set(r, "alignY", new ConstantValue(Str(text, "valign") switch { "center" => 0.5f, "bottom" => 1f, _ => 0f }));
        if (Str(text, "color") is { } c)
        {
            // A malformed colour is reported and the field left unset; the text is still placed.
            if (ParseColor(c, out var color)) Set(r, "color", new ConstantValue(color));
            else Error(_file, text.Get("color")!.Line, place, $"the text colour is not a colour: \"{c}\"");
        }
        else Set(r, "color", new ConstantValue(Color.Black)); // the editor's default
        Set(r, "sortingOrder", new ConstantValue(order));
        Set(r, "sortingLayer", new ConstantValue(LevelSortingLayers.For(parallax)));
        Set(r, "parallax", new ConstantValue(parallax));
        obj.Components.Add(r);
    }

    // ------------------------------------------------------------------------------------------------
    // Object templates
    // ------------------------------------------------------------------------------------------------

    private sealed record ObjectTemplate(ContentNode Object, MapTileset? Tileset);

    /// <summary>
    /// Gives the template's object and its tileset, or null once the problem is recorded, in which
    /// case the caller drops the object. Problems with the file itself go to Cause, as they explain
    /// why objects are missing.
    /// </summary>
    private ObjectTemplate? TemplateOf(ContentNode reference, string place)
    {
        if (reference.Kind != NodeKind.String || reference.Text.Length == 0)
        {
            Error(_file, reference.Line, place, $"\"template\" must name a template file, got {reference.Describe()}");
            return null;
        }
        string source = reference.Text;
        string where = $"template '{source}'";
        if (source.EndsWith(".tx", StringComparison.OrdinalIgnoreCase))
        {
            Cause(_file, reference.Line, where, "XML templates are not read; save the template as JSON (.tj)");
            return null;
        }
        // The name is relative to the map's folder. Resolving ".." here lets different spellings
        // of a path share one cache entry, and gives Inside a path it can compare by prefix.
        string full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(_fullPath)!, source));
        if (_templates.TryGetValue(full, out var known)) return known;
        // Stored before the checks, so that each early return below leaves the refusal in the
        // cache. Later objects with this template are then dropped without a second message.
        _templates[full] = null;
        if (!Inside(full)) { Cause(_file, reference.Line, where, "the template is outside the content folder"); return null; }
        if (!File.Exists(full)) { Cause(_file, reference.Line, where, "missing template (no such file)"); return null; }
        string file = Relative(full);
        var node = Read(full, file, cause: true);
        if (node is null) return null;
        if (node.Get("object") is not { Kind: NodeKind.Object } obj)
        {
            Cause(file, node.Line, "", "a template file holds an \"object\"");
            return null;
        }
        MapTileset? tileset = null;
        if (node.Get("tileset") is { } ts)
        {
            // Resolved from the template's folder, not the map's, since the reference is written
            // in the template file.
            tileset = ReadTilesetReference(ts, file, Path.GetDirectoryName(full)!);
            if (tileset is null) return null;
        }
        return _templates[full] = new ObjectTemplate(obj, tileset);
    }

    // The map object's own members win over the template's; custom properties merge by name.
    private static ContentNode Merge(ContentNode template, ContentNode own)
    {
        // A new node is built because the template's is cached and shared by other objects.
        // Starting from the map object's members means the template only fills gaps: a width of 32
        // on the map beats 16 in the template.
        var members = new List<ContentProperty>(own.Properties);
        foreach (var p in template.Properties)
        {
            if (p.Name == "properties" || own.Get(p.Name) is not null) continue;
            // A template's class names the template; the map's own "type" or "class" (either spelling) overrides it.
            if ((p.Name is "type" or "class") && (Str(own, "type") is { Length: > 0 } || Str(own, "class") is { Length: > 0 })) continue;
            members.Add(p);
        }
        var props = new List<ContentNode>();
        if (own.Get("properties") is { Kind: NodeKind.Array } ownProps) props.AddRange(ownProps.Items);
        if (template.Get("properties") is { Kind: NodeKind.Array } baseProps)
        {
            foreach (var p in baseProps.Items)
            {
                string? name = Str(p, "name");
                // The first property of a name stays. The map's were added first, so they win over
                // the template's.
                if (!props.Exists(q => Str(q, "name") == name)) props.Add(p);
            }
        }
        // The map's own list is taken out before the merged one goes in; otherwise the node would
        // hold "properties" twice.
        members.RemoveAll(static m => m.Name == "properties");
        if (props.Count > 0) members.Add(new ContentProperty("properties", own.Line, new ContentNode(NodeKind.Array, own.Line) { Items = props }));
        // Carries the map object's line, so messages lead to the map rather than to the template.
        return new ContentNode(NodeKind.Object, own.Line) { Properties = members };
    }

    // ------------------------------------------------------------------------------------------------
    // Object properties
    // ------------------------------------------------------------------------------------------------

    // An object's custom properties set fields of its template's components: "EnemySpawner.totalEnemiesToBeSpawned",
    // or "Child/Path/Component.field" for an object below the template's root; a class-typed property named after a
    // component sets the fields its members name. A class-less object keeps its properties for the game to read.
    private void CompileProperties(PendingObject placed)
    {
        var obj = placed.Plan;
        if (obj.Template is null)
        {
            if (placed.Properties.Count == 0) return;
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            // Values PlainValue cannot express, such as null, are left out, and a repeated name
            // keeps its last value.
            foreach (var p in placed.Properties) if (PlainValue(p) is { } v) values[p.Name] = v;
            var c = new ComponentPlan(typeof(MapProperties), TypePlan.For(typeof(MapProperties)), new ContentNode(NodeKind.Object, placed.Line));
            Set(c, "values", new ConstantValue(values));
            obj.Components.Add(c);
            return;
        }
        // Collects the fields for each component, so that several properties of one component end
        // up in a single override. The order list keeps the overrides in the order the map first
        // names them.
        var groups = new Dictionary<string, List<ContentProperty>>(StringComparer.Ordinal);
        var order = new List<string>();
        void Add(string key, ContentProperty p)
        {
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<ContentProperty>(); order.Add(key); }
            list.Add(p);
        }
        // Set once a property gives the size of the root's box collider, which then beats the size
        // drawn in the map.
        bool sized = false;
        foreach (var p in placed.Properties)
        {
            if (p.Type == "class" && !p.Name.Contains('.'))
            {
                foreach (var member in p.Value.Properties)
                {
                    // Members are passed on as they are, without the object lookup ValueNode does
                    // for dotted names.
                    Add(p.Name, new ContentProperty(member.Name, member.Value.Line, member.Value));
                    if (p.Name == nameof(BoxCollider2D) && member.Name == "size") sized = true;
                }
                continue;
            }
            // Split at the last dot: "Child/Path/Light.range" gives the key "Child/Path/Light" and
            // the field "range". A name such as ".range" or "Light." lacks one half and is
            // refused.
            int dot = p.Name.LastIndexOf('.');
            if (dot <= 0 || dot == p.Name.Length - 1)
            {
                Error(_file, p.Line, placed.Place, $"property '{p.Name}' must name a component's field, as in \"EnemySpawner.totalEnemiesToBeSpawned\"");
                continue;
            }
            string key = p.Name[..dot], field = p.Name[(dot + 1)..];
            var value = ValueNode(p, key, field, obj, placed.Place);
            // ValueNode has already reported why there is no value.
            if (value is null) continue;
            if (key == nameof(BoxCollider2D) && field == "size") sized = true;
            Add(key, new ContentProperty(field, p.Line, value));
        }
        // A box (rectangle or ellipse) sizes the template's box collider (a trigger area, say), unless a property already does.
        if (placed.Size is { } size && !sized && obj.Template.Root is { } root && obj.Template.Errors.Count == 0)
        {
            foreach (var c in root.EffectiveComponents)
            {
                if (c.Type != typeof(BoxCollider2D)) continue;
                // Goes through Add, so the size joins any other BoxCollider2D fields the
                // properties set. A box of 32 by 16 pixels on 16-pixel tiles gives [2, 1].
                Add(nameof(BoxCollider2D), new ContentProperty("size", placed.Line, new ContentNode(NodeKind.Array, placed.Line)
                {
                    Items = new List<ContentNode> { NumberNode(size.X, placed.Line), NumberNode(size.Y, placed.Line) },
                }));
                break;
            }
        }
        foreach (var key in order)
        {
            // The part after the last slash is the component and the part before it the path to
            // the child. With no slash the path is null, which means the template's root.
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
        // Text is taken for an object's name only if the target field can hold an object; for
        // other fields it remains text.
        bool wantsObject = p.Type == "object" || (p.Type == "string" && FieldTakesObject(obj, key, field));
        if (!wantsObject) return p.Value;
        ObjectPlan? target;
        if (p.Type == "object")
        {
            long id = p.Value.IsNumber ? (long)p.Value.Number : 0;
            // Id 0 is the editor's way of saying that no object is chosen, so the field is set to
            // null instead of being reported.
            if (id == 0) return new ContentNode(NodeKind.Null, p.Line);
            if (!_objectsById.TryGetValue(id, out target))
            {
                Error(_file, p.Line, place, $"property '{p.Name}' points at object id {id}, which the level does not place");
                return null;
            }
        }
        else
        {
            // Names are looked up in their stored form, where '/' has become '-'.
            if (!_objectsByName.TryGetValue(p.Value.Text, out var named))
            {
                Error(_file, p.Line, place, $"property '{p.Name}' names object '{p.Value.Text}', which the level does not place"
                    + DidYouMean(p.Value.Text, _objectsByName.Keys));
                return null;
            }
            target = named[0];
        }
        // A reference is written as a path made of names, so a shared name is refused, whether the
        // target was found by id or by name. The count covers the whole register, not one layer.
        if (_objectsByName.TryGetValue(target.Name, out var sameName) && sameName.Count > 1)
        {
            Error(_file, p.Line, place, $"property '{p.Name}' refers to '{target.Name}', but {sameName.Count} objects have that name; give the one meant a name of its own");
            return null;
        }
        var node = new ContentNode(NodeKind.Object, p.Line)
        {
            Properties = new List<ContentProperty> { new("ref", p.Line, new ContentNode(NodeKind.String, p.Line) { Text = target.Path }) },
        };
        // Recorded only for references that resolved.
        _links.Add((obj, target));
        return node;
    }

    /// <summary>
    /// Walks from the template's root along the key's child names, then finds the component by its
    /// short type name. An unknown child, component or field gives false, so the text passes
    /// through as a plain value.
    /// </summary>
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
            // The first component of that type decides. Its field must hold a SceneObject, a
            // Transform or some kind of Component.
            var t = c.Plan.Field(field)?.FieldType;
            return t is not null && (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t));
        }
        return false;
    }

    // The objects a reload may keep: template instances, and the markers they point at, placed once under their
    // path. Objects that point at one another are kept or placed anew together (a door and its key), so a kept one
    // never points at a replaced one: each takes the signature of its whole group.
    private void RecordKeepable()
    {
        // Counts how many placed objects share each path; only a count of 1 lets an object be
        // matched by its path.
        var paths = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var placed in _placed) paths[placed.Plan.Path] = paths.GetValueOrDefault(placed.Plan.Path) + 1;
        var group = new Dictionary<ObjectPlan, ObjectPlan>(ReferenceEqualityComparer.Instance);
        // Follows the links up to the object that stands for the group. One with no entry is a
        // group of its own, and an entry pointing at itself ends the walk.
        ObjectPlan Root(ObjectPlan p)
        {
            while (group.TryGetValue(p, out var up) && !ReferenceEquals(up, p)) p = up;
            return p;
        }
        foreach (var (from, to) in _links)
        {
            var a = Root(from);
            var b = Root(to);
            // Joins the two groups: with links A to B and B to C, A leads to B and B to C, so all
            // three share the root C. A link inside one group changes nothing.
            group[a] = b;
            group.TryAdd(b, b);
        }
        var members = new Dictionary<ObjectPlan, List<ObjectPlan>>(ReferenceEqualityComparer.Instance);
        foreach (var placed in _placed)
        {
            var root = Root(placed.Plan);
            if (!members.TryGetValue(root, out var list)) members[root] = list = new List<ObjectPlan>();
            list.Add(placed.Plan);
        }
        foreach (var list in members.Values)
        {
            // A lone marker holds no state: it is simply placed anew.
            if (list.Count == 1 && list[0].Template is null) continue;
            // One member with a shared path or without a signature, such as a drawn tile, rules
            // out its whole group.
            if (!list.TrueForAll(p => paths[p.Path] == 1 && _signatures.ContainsKey(p))) continue;
            // Sorted by path so that reordering objects in the map does not change the joined
            // signature.
            list.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
            string said = list.Count == 1 ? _signatures[list[0]] : string.Join("\n", list.Select(p => p.Path + "=" + _signatures[p]));
            // Each member stores the text of the whole group, so a change to one shows up as a
            // change to them all.
            foreach (var p in list) _entry.Placed[p.Path] = said;
        }
    }

    /// <summary>
    /// A placed object whose properties still have to be compiled. Place is the prefix for its
    /// messages, and Size is in tiles.
    /// </summary>
    private sealed record PendingObject(ObjectPlan Plan, string Place, List<TiledProperty> Properties, Vector2? Size, int Line);
}
