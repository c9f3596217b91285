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
    {
        Array.Clear(used, 0, solid.Length);
        for (int y = 0; y < height; y++)
        {
            int x = 0;
            while (x < width)
            {
                int i = x + y * width;
                if (!solid[i] || used[i]) { x++; continue; }
                int run = 1;
                while (x + run < width && solid[i + run] && !used[i + run]) run++;
                int rows = 1;
                while (!rowsOnly && y + rows < height && RowFree(solid, used, x, y + rows, run, width)) rows++;
                for (int dy = 0; dy < rows; dy++)
                {
                    for (int dx = 0; dx < run; dx++) used[x + dx + (y + dy) * width] = true;
                }
                result.Add(new TileBlock2D(x, y, run, rows));
                x += run;
            }
        }
    }

    private static bool RowFree(ReadOnlySpan<bool> solid, bool[] used, int x, int y, int run, int width)
    {
        for (int dx = 0; dx < run; dx++)
        {
            int i = x + dx + y * width;
            if (!solid[i] || used[i]) return false;
        }
        return true;
    }
}
