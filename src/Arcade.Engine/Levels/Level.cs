using System.Numerics;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

/// <summary>A level drawn in the map editor, placed in a scene: the scene file names the map file and loading builds
/// its layers as children of this object — tile layers as tilemaps with their colliders, object layers as the
/// templates and markers they place. The map's bottom-left corner sits at this object's position (unless the map moves
/// its origin); one tile is one world unit and y points up.</summary>
public sealed class Level : Component
{
    /// <summary>The map file, relative to the content folder ("levels/Level1.tmj").</summary>
    public string file = "";

    /// <summary>The object layer (0..31) the level's tile colliders are on: what ground checks and casts look for.</summary>
    public int groundLayer;

    private readonly List<Tilemap> _tilemaps = new();
    private bool _gathered;

    /// <summary>The level's tilemaps, bottom layer first.</summary>
    public IReadOnlyList<Tilemap> Tilemaps
    {
        get
        {
            if (!_gathered)
            {
                _gathered = true;
                SceneObject.GetComponentsInChildren(_tilemaps);
                _tilemaps.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
            }
            return _tilemaps;
        }
    }

    /// <summary>The tilemap of the tile layer named <paramref name="layerName"/>, or null.</summary>
    public Tilemap? FindLayer(string layerName)
    {
        var maps = Tilemaps;
        for (int i = 0; i < maps.Count; i++) if (maps[i].SceneObject.Name == layerName) return maps[i];
        return null;
    }

    /// <summary>The topmost tile at a world point that says what it is made of, or that is solid or one-way (else any
    /// tile there); parallax layers are left out. Null over empty cells.</summary>
    public Tile? TileAt(Vector2 worldPoint)
    {
        var maps = Tilemaps;
        Tile? any = null;
        for (int i = maps.Count - 1; i >= 0; i--)
        {
            var map = maps[i];
            // A parallax layer is not drawn where its cells are, so nothing stands on it.
            if (map.parallax != Vector2.One) continue;
            var cell = map.WorldToCell(new Vector3(worldPoint, map.Transform.Position.Z));
            var tile = map.GetTile(cell);
            if (tile is null) continue;
            if (tile.Surface is not null || tile.Solid || tile.OneWay) return tile;
            any ??= tile;
        }
        return any;
    }

    /// <summary>What the ground at a world point is made of ("grass", "stone", …): the surface of <see cref="TileAt"/>, or null.</summary>
    public string? SurfaceAt(Vector2 worldPoint) => TileAt(worldPoint)?.Surface;

    /// <summary>The object the map placed under <paramref name="name"/> (a template or a marker), or null.</summary>
    public SceneObject? FindObject(string name)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var layer = t.GetChild(i);
            if (layer.SceneObject.GetComponent<Tilemap>() is not null) continue;
            var found = Search(layer, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? Search(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.SceneObject.Name == name) return c.SceneObject;
        }
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.SceneObject.GetComponent<Tilemap>() is null && Search(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>The world box the level's tilemaps cover (the camera's default bounds); empty at the object when it has none.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var maps = Tilemaps;
            var p = new Vector2(Transform.Position.X, Transform.Position.Y);
            if (maps.Count == 0) return new Bounds2D(p, p);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < maps.Count; i++)
            {
                var a = maps[i].CellToWorld(0, 0);
                var b = maps[i].CellToWorld(maps[i].width, maps[i].height);
                min = Vector2.Min(min, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
                max = Vector2.Max(max, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            }
            return new Bounds2D(min, max);
        }
    }

    private List<SceneObject>? _groundObjects;

    /// <summary>The objects holding the level's tile colliders, once built.</summary>
    internal List<SceneObject>? GroundObjects => _groundObjects;

    /// <summary>Called once the layers are built, with the objects holding tile colliders.</summary>
    internal void AfterBuild(List<SceneObject> groundObjects)
    {
        _groundObjects = groundObjects;
        _gathered = false;
        _tilemaps.Clear();
        ApplyGroundLayer();
    }

    /// <summary>Puts the tile colliders on <see cref="groundLayer"/> (after the file set it).</summary>
    internal void ApplyGroundLayer()
    {
        if (_groundObjects is null) return;
        for (int i = 0; i < _groundObjects.Count; i++) _groundObjects[i].Layer = groundLayer & 31;
    }
}
