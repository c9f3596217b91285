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

    // Chunks are wide, so a floor or platform run up to that long stays one rectangle (side-by-side rectangles make
    // crates catch on the seam); rows split more often, where a seam only crosses walls.
    internal const int ChunkColumns = 256;
    internal const int ChunkRows = 32;

    private bool[] _solid = Array.Empty<bool>();
    private bool[] _used = Array.Empty<bool>();
    private TileChunk2D[] _chunks = Array.Empty<TileChunk2D>();
    private int _chunksAcross;
    private readonly List<TileBlock2D> _blocks = new();
    private bool _blocksStale;
    private readonly List<TileBlock2D> _previous = new();
    private readonly List<Fixture?> _previousFixtures = new();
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

    /// <summary>The merged rectangles the collider is made of, chunk by chunk.</summary>
    public IReadOnlyList<TileBlock2D> Blocks
    {
        get
        {
            if (_blocksStale)
            {
                _blocks.Clear();
                for (int i = 0; i < _chunks.Length; i++) _blocks.AddRange(_chunks[i].Blocks);
                _blocksStale = false;
            }
            return _blocks;
        }
    }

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
        if (_system is not null) DropChunkBodies(_system.Aether);
        MergeAll(rowsOnly: false);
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
        var main = builder.Target;
        for (int i = 0; i < _chunks.Length; i++)
        {
            var chunk = _chunks[i];
            chunk.Body = null;
            chunk.Fixtures.Clear();
            for (int k = 0; k < chunk.Blocks.Count; k++) chunk.Fixtures.Add(AddBlock(builder, chunk, chunk.Blocks[k]));
        }
        builder.Target = main;
    }

    /// <summary>Takes the tilemap's changed cells and re-merges only the chunks they fall in, changing only the
    /// fixtures of rectangles that came or went.</summary>
    internal void UpdateBlocks(ShapeBuilder2D builder)
    {
        var map = tilemap!;
        bool all = map.Version - _builtTilemapVersion > 64 || map.Version < _builtTilemapVersion;
        for (int v = _builtTilemapVersion + 1; !all && v <= map.Version; v++)
        {
            if (!map.TryGetChange(v, out int x0, out int y0, out int x1, out int y1)) { all = true; break; }
            ReadCells(map, x0, y0, x1, y1);
            MarkChunks(x0, y0, x1, y1);
        }
        if (all)
        {
            ReadCells(map, 0, 0, Width, Height);
            MarkChunks(0, 0, Width, Height);
        }
        _builtTilemapVersion = map.Version;
        var main = builder.Target;
        bool rowsOnly = cells == TilemapColliderCells.OneWay;
        for (int i = 0; i < _chunks.Length; i++)
        {
            var chunk = _chunks[i];
            if (!chunk.Dirty) continue;
            chunk.Dirty = false;
            Remerge(builder, chunk, rowsOnly);
        }
        builder.Target = main;
        _blocksStale = true;
    }

    // Both lists come out of the merge in the same order (by lower-left cell), so one walk finds the differences.
    private void Remerge(ShapeBuilder2D builder, TileChunk2D chunk, bool rowsOnly)
    {
        _previous.Clear();
        _previous.AddRange(chunk.Blocks);
        _previousFixtures.Clear();
        _previousFixtures.AddRange(chunk.Fixtures);
        chunk.Blocks.Clear();
        chunk.Fixtures.Clear();
        TileBlockMerger.Merge(_solid, Width, chunk.X0, chunk.Y0, chunk.Columns, chunk.Rows, chunk.Blocks, _used, rowsOnly);
        var blocks = chunk.Blocks;
        int a = 0, b = 0;
        while (a < _previous.Count || b < blocks.Count)
        {
            int order = a == _previous.Count ? 1 : b == blocks.Count ? -1 : Compare(_previous[a], blocks[b]);
            if (order == 0 && _previous[a] == blocks[b])
            {
                chunk.Fixtures.Add(_previousFixtures[a]);
                a++; b++;
                continue;
            }
            if (order <= 0 && a < _previous.Count)
            {
                RemoveFixture(_previousFixtures[a]);
                a++;
                if (order == 0) { chunk.Fixtures.Add(AddBlock(builder, chunk, blocks[b])); b++; }
            }
            else
            {
                chunk.Fixtures.Add(AddBlock(builder, chunk, blocks[b]));
                b++;
            }
        }
        _previous.Clear();
        _previousFixtures.Clear();
    }

    private void RemoveFixture(Fixture? f)
    {
        if (f is null) return;
        f.Body?.Remove(f);
        // Swap with the last, so dropping one costs the same however many the collider has.
        int slot = ((FixtureInfo2D)f.Tag).Slot;
        var last = _fixtures[^1];
        _fixtures[slot] = last;
        ((FixtureInfo2D)last.Tag).Slot = slot;
        _fixtures.RemoveAt(_fixtures.Count - 1);
    }

    /// <summary>Takes the chunks' bodies of their own out of the library's world (the collider is leaving or being
    /// rebuilt); their fixtures go with them.</summary>
    internal void DropChunkBodies(nkast.Aether.Physics2D.Dynamics.World world)
    {
        for (int i = 0; i < _chunks.Length; i++)
        {
            var chunk = _chunks[i];
            if (chunk.Body is null) continue;
            if (chunk.Body.World == world) world.Remove(chunk.Body);
            chunk.Body = null;
        }
    }

    /// <summary>Places the chunks' bodies of their own where the collider's body is.</summary>
    internal void PlaceChunkBodies(nkast.Aether.Physics2D.Common.Vector2 position, float angle)
    {
        for (int i = 0; i < _chunks.Length; i++) _chunks[i].Body?.SetTransformIgnoreContacts(ref position, angle);
    }

    private static int Compare(TileBlock2D p, TileBlock2D q) => p.Y != q.Y ? p.Y.CompareTo(q.Y) : p.X.CompareTo(q.X);

    private Fixture? AddBlock(ShapeBuilder2D builder, TileChunk2D chunk, TileBlock2D b)
    {
        // A static collider keeps each chunk on a static body of its own (the first on the collider's), so removing a
        // fixture, which makes the library walk the body's fixtures, stays within one chunk.
        if (_rigidBody is null && _body is not null)
        {
            builder.Density = 0f;
            if (chunk != _chunks[0] && chunk.Body is null)
            {
                var p = _body.Position;
                chunk.Body = _body.World.CreateBody(p, _body.Rotation, BodyType.Static);
                chunk.Body.IgnoreCCD = true;
                chunk.Body.Tag = this;
            }
            builder.Target = chunk.Body ?? _body;
        }
        var size = new Vector2(b.Width, b.Height) * CellSize;
        var min = offset + Origin + new Vector2(b.X, b.Y) * CellSize;
        int before = _fixtures.Count;
        builder.Box(min + size * 0.5f, size);
        return _fixtures.Count > before ? _fixtures[^1] : null;
    }

    private static bool CellSolid(Tile? t, bool oneWay) => t is not null && (oneWay ? t.OneWay : t.Solid && !t.OneWay);

    private void ReadCells(Tilemap map, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        var tiles = map.tiles;
        bool oneWay = cells == TilemapColliderCells.OneWay;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = x + y * Width;
                _solid[i] = tiles is not null && i < tiles.Length && CellSolid(tiles[i], oneWay);
            }
        }
    }

    private void MarkChunks(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        if (x0 >= x1 || y0 >= y1) return;
        for (int cy = y0 / ChunkRows; cy <= (y1 - 1) / ChunkRows; cy++)
        {
            for (int cx = x0 / ChunkColumns; cx <= (x1 - 1) / ChunkColumns; cx++) _chunks[cx + cy * _chunksAcross].Dirty = true;
        }
    }

    private void ReadTilemap()
    {
        var map = tilemap!;
        int w = Math.Max(0, map.width), h = Math.Max(0, map.height);
        if (_solid.Length != w * h) _solid = new bool[w * h];
        Width = w;
        Height = h;
        Origin = map.origin;
        CellSize = map.cellSize.X;
        ReadCells(map, 0, 0, w, h);
        MergeAll(rowsOnly: cells == TilemapColliderCells.OneWay);
        _builtTilemapVersion = map.Version;
    }

    // Lays the grid out in chunks (again, when its size changed) and merges every one.
    private void MergeAll(bool rowsOnly)
    {
        int across = (Width + ChunkColumns - 1) / ChunkColumns, up = (Height + ChunkRows - 1) / ChunkRows;
        var first = _chunks.Length > 0 ? _chunks[0] : null;
        if (_chunks.Length != across * up || across != _chunksAcross || first is null || first.Columns != Math.Min(Width, ChunkColumns) || first.Rows != Math.Min(Height, ChunkRows)
            || _chunks[^1].X0 + _chunks[^1].Columns != Width || _chunks[^1].Y0 + _chunks[^1].Rows != Height)
        {
            _chunks = new TileChunk2D[across * up];
            for (int cy = 0; cy < up; cy++)
            {
                for (int cx = 0; cx < across; cx++)
                {
                    int x0 = cx * ChunkColumns, y0 = cy * ChunkRows;
                    _chunks[cx + cy * across] = new TileChunk2D(x0, y0, Math.Min(ChunkColumns, Width - x0), Math.Min(ChunkRows, Height - y0));
                }
            }
            _chunksAcross = across;
        }
        int chunkCells = Math.Min(Width, ChunkColumns) * Math.Min(Height, ChunkRows);
        if (_used.Length < chunkCells) _used = new bool[chunkCells];
        for (int i = 0; i < _chunks.Length; i++)
        {
            var chunk = _chunks[i];
            chunk.Blocks.Clear();
            chunk.Dirty = false;
            TileBlockMerger.Merge(_solid, Width, chunk.X0, chunk.Y0, chunk.Columns, chunk.Rows, chunk.Blocks, _used, rowsOnly);
        }
        _blocksStale = true;
    }
}
