using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>A grid of <see cref="width"/> × <see cref="height"/> cells, each empty or holding a <see cref="Tile"/>, laid out
/// in the object's local x–y plane: cell (0, 0) has its bottom-left corner at <see cref="origin"/> and rows run upwards.</summary>
public sealed class Tilemap : Renderer2D
{
    /// <summary>Number of columns.</summary>
    public int width;

    /// <summary>Number of rows.</summary>
    public int height;

    /// <summary>Size of one cell in local units.</summary>
    public Vector2 cellSize = Vector2.One;

    /// <summary>Local position of the bottom-left corner of cell (0, 0).</summary>
    public Vector2 origin;

    /// <summary>Tint multiplied with every tile.</summary>
    public Color color = Color.White;

    /// <summary>The cells, row by row from the bottom: cell (x, y) is at y × width + x. Null cells are empty.</summary>
    public Tile?[]? tiles;

    /// <summary>Counts changes to the cells; tile colliders and the backend rebuild when it moves.</summary>
    public int Version { get; private set; } = 1;

    // The cells each of the last few changes touched, by the version it made, so a tile collider updates only there.
    private const int ChangeLogLength = 64;
    private readonly (int Version, int X0, int Y0, int X1, int Y1)[] _changeLog = new (int, int, int, int, int)[ChangeLogLength];

    /// <summary>The cells [x0, x1) × [y0, y1) that the change making <paramref name="version"/> touched; false when that
    /// change is no longer remembered or touched the whole grid (the reader then takes every cell again).</summary>
    internal bool TryGetChange(int version, out int x0, out int y0, out int x1, out int y1)
    {
        var e = _changeLog[(uint)version % ChangeLogLength];
        (x0, y0, x1, y1) = (e.X0, e.Y0, e.X1, e.Y1);
        return e.Version == version && version > 0;
    }

    /// <summary>Moves whenever a cell of any tilemap changes, so a query can tell in one look that no tile collider
    /// needs bringing up to date.</summary>
    internal static int AnyChange;

    private void Changed(int x0, int y0, int x1, int y1)
    {
        Version++;
        Interlocked.Increment(ref AnyChange);
        _changeLog[(uint)Version % ChangeLogLength] = (Version, x0, y0, x1, y1);
    }

    // Every cell may differ: no log entry, so readers take the whole grid.
    private void ChangedAll()
    {
        Version++;
        Interlocked.Increment(ref AnyChange);
    }

    /// <summary>The tile in cell (x, y); null when the cell is empty or outside the grid.</summary>
    public Tile? GetTile(int x, int y)
    {
        if (!InGrid(x, y)) return null;
        var cells = tiles;
        int i = y * width + x;
        return cells is not null && i < cells.Length ? cells[i] : null;
    }

    /// <summary>The tile in <paramref name="cell"/>; null when empty or outside.</summary>
    public Tile? GetTile(TileCell cell) => GetTile(cell.X, cell.Y);

    /// <summary>Puts <paramref name="tile"/> (null empties the cell) into cell (x, y), which must lie in the grid.</summary>
    public void SetTile(int x, int y, Tile? tile)
    {
        if (!InGrid(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the {width}×{height} tilemap '{Name}'.");
        var cells = Cells();
        int i = y * width + x;
        if (ReferenceEquals(cells[i], tile)) return;
        cells[i] = tile;
        Changed(x, y, x + 1, y + 1);
    }

    /// <summary>Puts <paramref name="tile"/> into every cell of the rectangle from (x, y), clipped to the grid.</summary>
    public void FillRect(int x, int y, int columns, int rows, Tile? tile)
    {
        var cells = Cells();
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(width, x + columns), y1 = Math.Min(height, y + rows);
        for (int cy = y0; cy < y1; cy++)
            for (int cx = x0; cx < x1; cx++) cells[cy * width + cx] = tile;
        Changed(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    /// <summary>Empties every cell.</summary>
    public void ClearAll()
    {
        if (tiles is not null) Array.Clear(tiles);
        ChangedAll();
    }

    /// <summary>Changes the grid size, keeping the tiles of the cells that remain.</summary>
    public void Resize(int columns, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(columns);
        ArgumentOutOfRangeException.ThrowIfNegative(rows);
        var old = tiles;
        int oldWidth = width, oldHeight = height;
        var cells = new Tile?[columns * rows];
        if (old is not null)
        {
            for (int y = 0; y < Math.Min(rows, oldHeight); y++)
                for (int x = 0; x < Math.Min(columns, oldWidth); x++)
                {
                    int i = y * oldWidth + x;
                    if (i < old.Length) cells[y * columns + x] = old[i];
                }
        }
        width = columns;
        height = rows;
        tiles = cells;
        ChangedAll();
    }

    /// <summary>True when cell (x, y) holds a solid tile.</summary>
    public bool IsSolid(int x, int y) => GetTile(x, y)?.Solid ?? false;

    /// <summary>True when (x, y) is a cell of the grid.</summary>
    public bool InGrid(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    /// <summary>The cell containing a world point (it may lie outside the grid; test with <see cref="InGrid"/>).</summary>
    public TileCell WorldToCell(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return LocalToCell(new Vector2(local.X, local.Y));
    }

    /// <summary>The cell containing a point of the object's local x–y plane.</summary>
    public TileCell LocalToCell(Vector2 local)
    {
        var p = (local - origin) / cellSize;
        return new TileCell((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    /// <summary>The world position of the bottom-left corner of cell (x, y).</summary>
    public Vector3 CellToWorld(int x, int y) => Transform.TransformPoint(new Vector3(CellToLocal(x, y), 0f));

    /// <summary>The world position of the centre of cell (x, y).</summary>
    public Vector3 CellCenterToWorld(int x, int y) => Transform.TransformPoint(new Vector3(CellToLocal(x, y) + cellSize * 0.5f, 0f));

    /// <summary>The local position of the bottom-left corner of cell (x, y).</summary>
    public Vector2 CellToLocal(int x, int y) => origin + new Vector2(x, y) * cellSize;

    private Tile?[] Cells()
    {
        int count = Math.Max(0, width) * Math.Max(0, height);
        if (tiles is null || tiles.Length != count)
        {
            var cells = new Tile?[count];
            if (tiles is not null) Array.Copy(tiles, cells, Math.Min(tiles.Length, count));
            tiles = cells;
        }
        return tiles;
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).Tilemaps.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).Tilemaps.Remove(this);
}
