namespace Arcade.Engine.Physics2D;

/// <summary>Greedy merging of solid cells into few rectangles: runs along a row first, then grown upwards while
/// the row above holds the same run. Separate cells would let bodies catch on the seams between them.</summary>
internal static class TileBlockMerger
{
    /// <summary>Adds rectangles covering exactly the solid cells of a width × height grid (index x + y × width);
    /// with <paramref name="rowsOnly"/> each rectangle is one row high (one-way platforms each keep their own top).</summary>
    public static void Merge(ReadOnlySpan<bool> solid, int width, int height, List<TileBlock2D> result, bool rowsOnly = false)
        => Merge(solid, width, height, result, new bool[solid.Length], rowsOnly);

    /// <summary>As <see cref="Merge(ReadOnlySpan{bool}, int, int, List{TileBlock2D}, bool)"/>, marking cells in
    /// <paramref name="used"/> (at least as long as the grid; cleared here), so a level changing cells at run time makes no garbage.</summary>
    public static void Merge(ReadOnlySpan<bool> solid, int width, int height, List<TileBlock2D> result, bool[] used, bool rowsOnly = false)
        => Merge(solid, width, 0, 0, width, height, result, used, rowsOnly);

    /// <summary>Merges only the cells of the region [x0, x0 + columns) × [y0, y0 + rows) of a grid <paramref name="stride"/>
    /// cells wide; the rectangles are in the grid's cells and none crosses the region's edge. <paramref name="used"/>
    /// needs one entry per cell of the region.</summary>
    public static void Merge(ReadOnlySpan<bool> solid, int stride, int x0, int y0, int columns, int rows, List<TileBlock2D> result, bool[] used, bool rowsOnly = false)
    {
        Array.Clear(used, 0, columns * rows);
        for (int y = 0; y < rows; y++)
        {
            int row = x0 + (y0 + y) * stride;
            int x = 0;
            while (x < columns)
            {
                int u = x + y * columns;
                if (!solid[row + x] || used[u]) { x++; continue; }
                int run = 1;
                while (x + run < columns && solid[row + x + run] && !used[u + run]) run++;
                int height = 1;
                while (!rowsOnly && y + height < rows && RowFree(solid, used, row + x + height * stride, u + height * columns, run)) height++;
                for (int dy = 0; dy < height; dy++) Array.Fill(used, true, u + dy * columns, run);
                result.Add(new TileBlock2D(x0 + x, y0 + y, run, height));
                x += run;
            }
        }
    }

    private static bool RowFree(ReadOnlySpan<bool> solid, bool[] used, int cell, int usedAt, int run)
    {
        for (int dx = 0; dx < run; dx++)
        {
            if (!solid[cell + dx] || used[usedAt + dx]) return false;
        }
        return true;
    }
}
