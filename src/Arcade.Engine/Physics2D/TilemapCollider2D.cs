using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>A collider for a grid of tiles: the solid cells, merged into as few rectangles as the greedy merge
/// finds, so bodies slide along a tiled floor without catching on the seams. Cell (x, y) covers
/// [origin + (x, y) × cellSize, origin + (x + 1, y + 1) × cellSize] in the object's local space (shifted by
/// <see cref="Collider2D.offset"/>); x grows to the right and y upwards.</summary>
public sealed class TilemapCollider2D : Collider2D
{
    private bool[] _solid = Array.Empty<bool>();
    private readonly List<TileBlock2D> _blocks = new();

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

    internal override bool ShapeChanged() => offset != _builtOffset;

    internal override void RememberShape() => _builtOffset = offset;

    internal override void BuildShape(ShapeBuilder2D builder)
    {
        for (int i = 0; i < _blocks.Count; i++)
        {
            var b = _blocks[i];
            var size = new Vector2(b.Width, b.Height) * CellSize;
            var min = offset + Origin + new Vector2(b.X, b.Y) * CellSize;
            builder.Box(min + size * 0.5f, size);
        }
    }
}
