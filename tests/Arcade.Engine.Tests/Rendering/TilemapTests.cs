/*
 * Checks how a tilemap converts between world points and cells, stores tiles and copies itself.
 * MakeMap places an 8 × 4 map in the world that the calling test has just created, and the test
 * then reads or changes its cells. Tiles are compared by reference, since cells hold shared Tile
 * objects.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class TilemapTests
{
    /// <summary>
    /// Two tiles shared by the tests, differing in name and solidity so that IsSolid can be told
    /// apart from a cell merely being filled.
    /// </summary>
    private static readonly Tile Ground = new("ground", null, solid: true);
    private static readonly Tile Grass = new("grass", null, solid: false);

    private static Tilemap MakeMap(Vector3 position, Vector2 cellSize, Vector2 origin)
    {
        var o = SceneObject.Create("level");
        o.Transform.Position = position;
        var map = o.AddComponent<Tilemap>();
        map.cellSize = cellSize;
        map.origin = origin;
        map.Resize(8, 4);
        return map;
    }

    /// <summary>
    /// Columns come from floor((x - 10) / 0.5) and rows from floor(y - 5). For x = 10.49 that is
    /// 0.98, so column 0; for x = 8.8 it is -2.4, so column -3.
    /// </summary>
    [Theory]
    [InlineData(10.0f, 5.0f, 0, 0)]
    [InlineData(10.49f, 6.01f, 0, 1)]
    [InlineData(13.9f, 7.5f, 7, 2)]
    [InlineData(9.99f, 4.99f, -1, -1)]   // just left of and below the grid: floor, not truncation
    [InlineData(8.8f, 5.2f, -3, 0)]
    public void World_points_map_to_the_cell_that_contains_them(float wx, float wy, int cx, int cy)
    {
        using var world = new World();
        // Cells of 0.5 × 1 starting at world (10, 5): transform (9, 5) plus origin (1, 0).
        var map = MakeMap(new Vector3(9f, 5f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0f));
        // The z of the point plays no part; 3 here still finds the cell.
        Assert.Equal(new TileCell(cx, cy), map.WorldToCell(new Vector3(wx, wy, 3f)));
        // A cell's world position is its lower-left corner, and the centre adds half a cell, 0.25
        // and 0.5. Both work for cells outside the grid too.
        Assert.Equal(new Vector3(10f + cx * 0.5f, 5f + cy, 0f), map.CellToWorld(cx, cy));
        Assert.Equal(new Vector3(10.25f + cx * 0.5f, 5.5f + cy, 0f), map.CellCenterToWorld(cx, cy));
    }

    [Fact]
    public void Cells_hold_tiles_and_outside_cells_are_empty()
    {
        using var world = new World();
        var map = MakeMap(Vector3.Zero, Vector2.One, Vector2.Zero);
        map.FillRect(-2, 0, 4, 1, Ground);   // clipped to columns 0 and 1
        map.SetTile(3, 2, Grass);

        Assert.Same(Ground, map.GetTile(0, 0));
        Assert.Same(Ground, map.GetTile(1, 0));
        Assert.Null(map.GetTile(2, 0));
        Assert.Same(Grass, map.GetTile(new TileCell(3, 2)));
        Assert.True(map.IsSolid(1, 0));
        Assert.False(map.IsSolid(3, 2));
        // Reading outside the grid gives null and not solid, and FillRect clips, but SetTile with
        // a cell outside throws.
        Assert.Null(map.GetTile(-1, 0));
        Assert.Null(map.GetTile(8, 0));
        Assert.False(map.IsSolid(0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetTile(8, 0, Ground));

        int v = map.Version;
        map.SetTile(3, 2, Grass);
        Assert.Equal(v, map.Version); // no change, no rebuild
        map.SetTile(3, 2, null);
        Assert.True(map.Version > v);
        Assert.Null(map.GetTile(3, 2));
    }

    [Fact]
    public void Resizing_keeps_the_tiles_of_the_remaining_cells()
    {
        using var world = new World();
        var map = MakeMap(Vector3.Zero, Vector2.One, Vector2.Zero);
        map.SetTile(1, 3, Ground);
        map.SetTile(7, 0, Grass);
        // The map goes from 8 × 4 to 3 × 6. Column 1 survives with its row unchanged, column 7 is
        // dropped, and 3 × 6 leaves 18 cells.
        map.Resize(3, 6);
        Assert.Same(Ground, map.GetTile(1, 3));
        Assert.Null(map.GetTile(7, 0));
        Assert.Equal(18, map.tiles!.Length);
    }

    [Fact]
    public void Spawned_copies_get_their_own_cells_but_share_the_tiles()
    {
        using var world = new World();
        var map = MakeMap(Vector3.Zero, Vector2.One, Vector2.Zero);
        map.SetTile(2, 2, Ground);
        var copy = SceneObject.Spawn(map.SceneObject).GetComponent<Tilemap>()!;

        Assert.Same(Ground, copy.GetTile(2, 2));
        // Changing the copy and then reading the source shows that the cell array was copied and
        // not shared.
        copy.SetTile(2, 2, Grass);
        Assert.Same(Ground, map.GetTile(2, 2));
    }
}
