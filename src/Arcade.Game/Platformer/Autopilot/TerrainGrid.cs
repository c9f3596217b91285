using System.Numerics;
using Arcade.Engine.Levels;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Platformer.Autopilot;

/// <summary>A level's ground as a grid of one-unit cells (y up, row 0 at the bottom), read once from the tile layers
/// that collide, with the hazards marked in; what the runner asks of it is where the floor is and how tall a wall is.
/// Outside the grid, columns are walls and everything below row 0 is ground, so the runner never plans off the map.</summary>
public sealed class TerrainGrid
{
    private readonly CellKind[] _cells;

    /// <summary>An empty grid of <paramref name="width"/> × <paramref name="height"/> cells whose bottom-left corner is
    /// at <paramref name="origin"/>.</summary>
    public TerrainGrid(int width, int height, Vector2 origin)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a grid needs at least one cell");
        Width = width;
        Height = height;
        Origin = origin;
        _cells = new CellKind[width * height];
    }

    /// <summary>Columns.</summary>
    public int Width { get; }

    /// <summary>Rows.</summary>
    public int Height { get; }

    /// <summary>The world point of the grid's bottom-left corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>The cell at column <paramref name="x"/>, row <paramref name="y"/> (walls beside and ground below the grid).</summary>
    public CellKind this[int x, int y]
    {
        get
        {
            if (y < 0) return CellKind.Solid;
            if (y >= Height) return (uint)x < (uint)Width ? CellKind.Empty : CellKind.Solid;
            if ((uint)x >= (uint)Width) return CellKind.Solid;
            return _cells[y * Width + x];
        }
        set
        {
            if ((uint)x < (uint)Width && (uint)y < (uint)Height) _cells[y * Width + x] = value;
        }
    }

    /// <summary>The column holding world x.</summary>
    public int ColumnOf(float x) => (int)MathF.Floor(x - Origin.X);

    /// <summary>The row holding world y.</summary>
    public int RowOf(float y) => (int)MathF.Floor(y - Origin.Y);

    /// <summary>World x of the left side of column <paramref name="column"/>.</summary>
    public float LeftOf(int column) => Origin.X + column;

    /// <summary>World y of the top of row <paramref name="row"/>.</summary>
    public float TopOf(int row) => Origin.Y + row + 1;

    /// <summary>True where a body stands: ground and planks.</summary>
    public bool IsFloor(int x, int y)
    {
        var k = this[x, y];
        return k is CellKind.Solid or CellKind.OneWay;
    }

    /// <summary>The height a body in column <paramref name="column"/> comes to rest on when it drops from height
    /// <paramref name="y"/>: the top of the highest ground or plank cell below it. <paramref name="hazard"/> tells
    /// whether a hazard lies in the way down, on that floor or level with the body's feet.</summary>
    public float FloorBelow(int column, float y, out bool hazard)
    {
        hazard = false;
        int row = RowOf(y + 0.5f);
        if (row >= Height) row = Height - 1;
        for (; row >= 0; row--)
        {
            var k = this[column, row];
            if (k == CellKind.Hazard) hazard = true;
            else if (k is CellKind.Solid or CellKind.OneWay) return TopOf(row);
        }
        return Origin.Y;
    }

    /// <summary>How far a wall in column <paramref name="column"/> rises above a body standing at height
    /// <paramref name="y"/>: 0 when the column is open at the body's feet and head, else the climb to the first ground top with
    /// two free cells over it.</summary>
    public float WallAbove(int column, float y)
    {
        int row = RowOf(y + 0.1f);
        // Ground at head height (a ledge hanging over the floor) stops a body as surely as a wall from the floor up.
        if (this[column, row] != CellKind.Solid)
        {
            if (this[column, row + 1] != CellKind.Solid) return 0f;
            row++;
        }
        int top = row;
        while (top < Height && (this[column, top] == CellKind.Solid || this[column, top + 1] == CellKind.Solid)) top++;
        return TopOf(top - 1) - y;
    }

    /// <summary>A grid from text rows, top row first: <c>#</c> ground, <c>=</c> plank, <c>^</c> hazard, anything else
    /// empty; the bottom-left corner at <paramref name="origin"/>.</summary>
    public static TerrainGrid FromRows(Vector2 origin, params string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int width = 0;
        for (int i = 0; i < rows.Length; i++) width = Math.Max(width, rows[i].Length);
        var grid = new TerrainGrid(width, rows.Length, origin);
        for (int r = 0; r < rows.Length; r++)
        {
            int y = rows.Length - 1 - r;
            for (int x = 0; x < rows[r].Length; x++)
            {
                grid[x, y] = rows[r][x] switch
                {
                    '#' => CellKind.Solid,
                    '=' => CellKind.OneWay,
                    '^' => CellKind.Hazard,
                    _ => CellKind.Empty,
                };
            }
        }
        return grid;
    }

    /// <summary>The ground of <paramref name="level"/>: every tile layer with colliders, solid and one-way cells; null
    /// when the level has no such layer.</summary>
    public static TerrainGrid? FromLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var maps = level.Tilemaps;
        Tilemap? first = null;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < maps.Count; i++)
        {
            var map = maps[i];
            if (map.SceneObject.GetComponentInChildren<TilemapCollider2D>() is null) continue;
            first ??= map;
            var a = map.CellToWorld(0, 0);
            var b = map.CellToWorld(map.width, map.height);
            min = Vector2.Min(min, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            max = Vector2.Max(max, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        }
        if (first is null) return null;
        int width = Math.Max(1, (int)MathF.Round(max.X - min.X));
        int height = Math.Max(1, (int)MathF.Round(max.Y - min.Y));
        var grid = new TerrainGrid(width, height, min);
        for (int i = 0; i < maps.Count; i++)
        {
            var map = maps[i];
            if (map.SceneObject.GetComponentInChildren<TilemapCollider2D>() is null) continue;
            for (int y = 0; y < map.height; y++)
            {
                for (int x = 0; x < map.width; x++)
                {
                    var tile = map.GetTile(x, y);
                    if (tile is null || !(tile.Solid || tile.OneWay)) continue;
                    var centre = map.CellCenterToWorld(x, y);
                    int gx = grid.ColumnOf(centre.X), gy = grid.RowOf(centre.Y);
                    if (tile.Solid) grid[gx, gy] = CellKind.Solid;
                    else if (grid[gx, gy] == CellKind.Empty) grid[gx, gy] = CellKind.OneWay;
                }
            }
        }
        return grid;
    }

    /// <summary>Marks the cell holding <paramref name="point"/> as a hazard (where it is not ground).</summary>
    public void MarkHazard(Vector2 point)
    {
        int x = ColumnOf(point.X), y = RowOf(point.Y);
        if (this[x, y] != CellKind.Solid) this[x, y] = CellKind.Hazard;
    }
}
