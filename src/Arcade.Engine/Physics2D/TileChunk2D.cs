using nkast.Aether.Physics2D.Dynamics;

namespace Arcade.Engine.Physics2D;

/// <summary>One region of a tile collider's grid, merged and rebuilt on its own, so a changed cell costs the same on
/// a small map and a huge one. Rectangles never cross a chunk's edge.</summary>
internal sealed class TileChunk2D
{
    public readonly int X0, Y0, Columns, Rows;

    /// <summary>The chunk's rectangles in merge order (by lower-left cell), in the grid's cells.</summary>
    public readonly List<TileBlock2D> Blocks = new();

    /// <summary>The fixture of each rectangle, same order (null where a rectangle made none).</summary>
    public readonly List<Fixture?> Fixtures = new();

    /// <summary>The static body of its own holding the fixtures, or null while they are on the collider's body.</summary>
    public Body? Body;

    public bool Dirty;

    public TileChunk2D(int x0, int y0, int columns, int rows)
    {
        X0 = x0;
        Y0 = y0;
        Columns = columns;
        Rows = rows;
    }
}
