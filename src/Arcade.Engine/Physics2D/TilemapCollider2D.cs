using System.Numerics;
using Arcade.Engine.Rendering;
using nkast.Aether.Physics2D.Dynamics;

namespace Arcade.Engine.Physics2D;

/// <summary>A collider for a grid of tiles: the solid cells, merged into as few rectangles as the greedy merge
/// finds, so bodies slide along a tiled floor without catching on the seams. Cell (x, y) covers
/// [origin + (x, y) × cellSize, origin + (x + 1, y + 1) × cellSize] in the object's local space (shifted by
/// <see cref="Collider2D.offset"/>); x grows to the right and y upwards. With <see cref="tilemap"/> set, the cells
/// come from that tilemap and follow its changes: a cell changed before or during a physics step is felt in that step,
/// and only the rectangles that changed are rebuilt.</summary>
public sealed class TilemapCollider2D : Collider2D
{
    /// <summary>The tilemap whose cells make the collider (on this object, or one placed the same); null when the
    /// cells are given with <see cref="SetCells(int, int, Func{int, int, bool}, Vector2, float)"/>.</summary>
    public Tilemap? tilemap;

    /// <summary>Which of the tilemap's cells the collider is made of.</summary>
    public TilemapColliderCells cells;

    private bool[] _solid = Array.Empty<bool>();
    private bool[] _used = Array.Empty<bool>();
    private readonly List<TileBlock2D> _blocks = new();
    private readonly List<TileBlock2D> _previous = new();
    private readonly Dictionary<TileBlock2D, Fixture> _fixtureOfBlock = new();
    private Tilemap? _builtTilemap;
    private TilemapColliderCells _builtCells;
    private int _builtTilemapVersion = -1;

    /// <summary>Cells across.</summary>
    public int Width { get; private set; }

    /// <summary>Cells up.</summary>
    public int Height { get; private set; }

    /// <summary>Local position of the lower-left corner of cell (0, 0).</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Side of one cell in local units.</summary>
    public float CellSize { get; private set; } = 1f;

    /// <summary>The merged rectangles the collider is made of.</summary>
    public IReadOnlyList<TileBlock2D> Blocks => _blocks;

    /// <summary>Takes the solid cells of a width × height grid from <paramref name="solid"/>(x, y).</summary>
    public void SetCells(int width, int height, Func<int, int, bool> solid, Vector2 origin, float cellSize = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        var cells = new bool[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) cells[x + y * width] = solid(x, y);
        }
        Width = width;
        Height = height;
        Origin = origin;
        CellSize = cellSize;
        _solid = cells;
        _blocks.Clear();
        TileBlockMerger.Merge(cells, width, height, _blocks);
        Refresh();
    }

    /// <summary>Takes the solid cells from a grid indexed [x, y].</summary>
    public void SetCells(bool[,] solid, Vector2 origin, float cellSize = 1f)
        => SetCells(solid.GetLength(0), solid.GetLength(1), (x, y) => solid[x, y], origin, cellSize);

    /// <summary>True when cell (x, y) is inside the grid and solid.</summary>
    public bool IsSolid(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && _solid[x + y * Width];

    /// <summary>The grid cell holding a world point; false when the point lies outside the grid.</summary>
    public bool TryGetCell(Vector2 worldPoint, out int x, out int y)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        var c = (new Vector2(local.X, local.Y) - offset - Origin) / CellSize;
        x = (int)MathF.Floor(c.X);
        y = (int)MathF.Floor(c.Y);
        return x >= 0 && y >= 0 && x < Width && y < Height;
    }

    /// <summary>The world position of the centre of cell (x, y).</summary>
    public Vector2 CellCenter(int x, int y)
    {
        var local = offset + Origin + (new Vector2(x, y) + new Vector2(0.5f)) * CellSize;
        var w = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }

    private Vector2 _builtOffset;

    internal override bool ShapeChanged() => offset != _builtOffset || !ReferenceEquals(tilemap, _builtTilemap) || cells != _builtCells
        || (tilemap is not null && (tilemap.width != Width || tilemap.height != Height));

    /// <summary>True when the tilemap's cells changed since the rectangles were made (the rest of the shape did not).</summary>
    internal bool CellsChanged() => tilemap is not null && tilemap.Version != _builtTilemapVersion;

    internal override void RememberShape()
    {
        _builtOffset = offset;
        _builtTilemap = tilemap;
        _builtCells = cells;
    }

    internal override void BuildShape(ShapeBuilder2D builder)
    {
        if (tilemap is not null) ReadTilemap();
        _fixtureOfBlock.Clear();
        for (int i = 0; i < _blocks.Count; i++) AddBlock(builder, _blocks[i]);
    }

    /// <summary>Reads the tilemap's cells again and changes only the fixtures of rectangles that came or went.</summary>
    internal void UpdateBlocks(ShapeBuilder2D builder, Body body)
    {
        _previous.Clear();
        _previous.AddRange(_blocks);
        ReadTilemap();
        // Both lists come out of the merge in the same order (by lower-left cell), so one walk finds the differences.
        int a = 0, b = 0;
        while (a < _previous.Count || b < _blocks.Count)
        {
            int order = a == _previous.Count ? 1 : b == _blocks.Count ? -1 : Compare(_previous[a], _blocks[b]);
            if (order == 0 && _previous[a] == _blocks[b]) { a++; b++; continue; }
            if (order <= 0 && a < _previous.Count)
            {
                if (_fixtureOfBlock.Remove(_previous[a], out var f))
                {
                    body.Remove(f);
                    _fixtures.Remove(f);
                }
                a++;
                if (order == 0) { AddBlock(builder, _blocks[b]); b++; }
            }
            else
            {
                AddBlock(builder, _blocks[b]);
                b++;
            }
        }
    }

    private static int Compare(TileBlock2D p, TileBlock2D q) => p.Y != q.Y ? p.Y.CompareTo(q.Y) : p.X.CompareTo(q.X);

    private void AddBlock(ShapeBuilder2D builder, TileBlock2D b)
    {
        var size = new Vector2(b.Width, b.Height) * CellSize;
        var min = offset + Origin + new Vector2(b.X, b.Y) * CellSize;
        int before = _fixtures.Count;
        builder.Box(min + size * 0.5f, size);
        if (_fixtures.Count > before) _fixtureOfBlock[b] = _fixtures[^1];
    }

    private void ReadTilemap()
    {
        var map = tilemap!;
        int w = Math.Max(0, map.width), h = Math.Max(0, map.height);
        if (_solid.Length != w * h) _solid = new bool[w * h];
        if (_used.Length < w * h) _used = new bool[w * h];
        var tiles = map.tiles;
        bool oneWay = cells == TilemapColliderCells.OneWay;
        for (int i = 0; i < _solid.Length; i++)
        {
            var t = tiles is not null && i < tiles.Length ? tiles[i] : null;
            _solid[i] = t is not null && (oneWay ? t.OneWay : t.Solid && !t.OneWay);
        }
        Width = w;
        Height = h;
        Origin = map.origin;
        CellSize = map.cellSize.X;
        _blocks.Clear();
        TileBlockMerger.Merge(_solid, w, h, _blocks, _used, rowsOnly: oneWay);
        _builtTilemapVersion = map.Version;
    }
}
