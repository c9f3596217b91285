/*
 * Checks that the collider built from a tilemap keeps matching the map as tiles change, with the
 * map cut into chunks that are rebuilt apart from one another. BigMap sets up a stepped world,
 * AssertCoversExactly compares the collider's blocks with the map's cells, and InChunkOf tells
 * whether a fixture lies in a cell's chunk. The tests then change or move the map and look again,
 * after a world step or, in the raycast test, straight away.
 */
using System.Numerics;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using nkast.Aether.Physics2D.Dynamics;

namespace Arcade.Engine.Tests.Physics2D;

public class TileChunkTests
{
    private const int W = 600, H = 70; // three chunks across, three up (the last ones narrower)

    private static (World World, Tilemap Map, TilemapCollider2D Collider, Tile Tile) BigMap()
    {
        var world = new World();
        var o = SceneObject.Create("map");
        var map = o.AddComponent<Tilemap>();
        map.Resize(W, H);
        var tile = new Tile("block", null);
        map.FillRect(0, 10, W, 1, tile);
        map.FillRect(240, 20, 40, 30, tile); // across a chunk's side and its top
        var collider = o.AddComponent<TilemapCollider2D>();
        collider.tilemap = map;
        world.Step(0.02f);
        return (world, map, collider, tile);
    }

    private static void AssertCoversExactly(Tilemap map, TilemapCollider2D collider)
    {
        // Counts the blocks over each cell, so a gap (0 where a tile is) and an overlap (2) both
        // fail. The index x + y * W has to match the layout of map.tiles.
        var cover = new int[W * H];
        foreach (var b in collider.Blocks)
        {
            // The first and last cell must divide to the same chunk number; the - 1 keeps a block
            // that ends right at a chunk's edge from counting as crossing it.
            Assert.Equal(b.X / TilemapCollider2D.ChunkColumns, (b.X + b.Width - 1) / TilemapCollider2D.ChunkColumns);
            Assert.Equal(b.Y / TilemapCollider2D.ChunkRows, (b.Y + b.Height - 1) / TilemapCollider2D.ChunkRows);
            for (int y = b.Y; y < b.Y + b.Height; y++)
                for (int x = b.X; x < b.X + b.Width; x++) cover[x + y * W]++;
        }
        for (int i = 0; i < cover.Length; i++) Assert.Equal(map.tiles![i] is not null ? 1 : 0, cover[i]);
        Assert.Equal(collider.Blocks.Count, collider._fixtures.Count);
    }

    private static bool InChunkOf(Fixture f, int cellX, int cellY)
    {
        f.GetAABB(out var box, 0);
        // The centre is enough, because a block lies within one chunk: cells 20 to 23 give 22,
        // still one of them. This relies on the map sitting at the origin with cells one unit
        // wide.
        var c = box.Center;
        return (int)MathF.Floor(c.X) / TilemapCollider2D.ChunkColumns == cellX / TilemapCollider2D.ChunkColumns
            && (int)MathF.Floor(c.Y) / TilemapCollider2D.ChunkRows == cellY / TilemapCollider2D.ChunkRows;
    }

    [Fact]
    public void A_changed_cell_rebuilds_only_the_fixtures_of_its_own_chunk()
    {
        var (world, map, collider, tile) = BigMap();
        using var _ = world;
        AssertCoversExactly(map, collider);
        var random = new Random(11);
        for (int round = 0; round < 60; round++)
        {
            int x = random.Next(W), y = random.Next(H);
            var before = new HashSet<Fixture>(collider._fixtures);
            // Flips the cell, so each round is a real change: an empty cell gains a tile and a
            // filled one loses it.
            map.SetTile(x, y, map.GetTile(x, y) is null ? tile : null);
            world.Step(0.02f);
            AssertCoversExactly(map, collider);
            foreach (var f in before)
            {
                if (!collider._fixtures.Contains(f)) Assert.True(InChunkOf(f, x, y), $"a fixture away from cell ({x}, {y}) was rebuilt");
            }
            foreach (var f in collider._fixtures)
            {
                if (!before.Contains(f)) Assert.True(InChunkOf(f, x, y), $"a fixture away from cell ({x}, {y}) was added");
            }
        }
    }

    [Theory]
    [InlineData(3)]     // each change remembered by the map
    [InlineData(150)]   // more changes between steps than the map remembers: every cell is read again
    public void Many_changes_between_steps_still_match_the_map(int changesPerStep)
    {
        var (world, map, collider, tile) = BigMap();
        using var _ = world;
        var random = new Random(changesPerStep);
        for (int round = 0; round < 8; round++)
        {
            for (int k = 0; k < changesPerStep; k++) map.SetTile(random.Next(W), random.Next(H), random.Next(2) == 0 ? tile : null);
            world.Step(0.02f);
            AssertCoversExactly(map, collider);
        }
        map.ClearAll();
        world.Step(0.02f);
        Assert.Empty(collider.Blocks);
        Assert.Empty(collider._fixtures);
    }

    [Fact]
    public void A_query_right_after_a_change_in_a_far_chunk_sees_it()
    {
        var (world, map, _, tile) = BigMap();
        // Named __ because a local called _ would be taken as the target of the "out _" below,
        // which has to stay a discard.
        using var __ = world;
        var from = new Vector2(500.5f, 13f);
        Assert.True(Physics2DQueries.Raycast(from, -Vector2.UnitY, 5f, -1, out var hit));
        Assert.Equal(11f, hit.Point.Y, 0.01f);

        // No step follows the change, so the query itself has to take it in; the ray now runs from
        // 13 down to 8 and meets nothing.
        map.SetTile(500, 10, null);
        Assert.False(Physics2DQueries.Raycast(from, -Vector2.UnitY, 5f, -1, out _));

        map.SetTile(500, 12, tile);
        // Starts at 15, since 13 is the very top of the new tile.
        Assert.True(Physics2DQueries.Raycast(from + new Vector2(0f, 2f), -Vector2.UnitY, 5f, -1, out hit));
        Assert.Equal(13f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void A_moved_map_carries_every_chunk_with_it()
    {
        var (world, map, _, _) = BigMap();
        using var _w = world;
        map.Transform.Position = new Vector3(0f, 5f, 0f);
        world.Step(0.02f);
        foreach (float x in new[] { 10.5f, 300.5f, 590.5f })
        {
            // The row's top rises from 11 to 16. The ray stops at 13, so a chunk left at its old
            // height would be missed.
            Assert.True(Physics2DQueries.Raycast(new Vector2(x, 18f), -Vector2.UnitY, 5f, -1, out var hit), $"x = {x}");
            Assert.Equal(16f, hit.Point.Y, 0.01f);
        }
    }
}
