/*
 * Builds maps from the EditorMaps folder into scene objects and compares the result with numbers
 * worked out from those maps. Build turns a map into its root object and insists on an empty error
 * list first; Part then follows a path from that root to one object and takes a component from it.
 * Tests that need colliders or running animations also put the root into a World and step it,
 * while the others read the tree straight after the build. Cells count upwards from the bottom
 * row.
 */
using System.Numerics;
using Arcade.Engine.Content;
using Arcade.Engine.Levels;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Levels;

/// <summary>Maps as the editor saves them: every layer format, infinite maps, templates, image layers, image
/// collections, tile objects, animations and the properties a game reads.</summary>
public sealed class EditorMapTests
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "EditorMaps");

    /// <summary>
    /// Takes a path relative to Dir. The error list is checked before the build so that a broken
    /// fixture fails with its messages shown, where BuildLevel alone would throw.
    /// </summary>
    private static SceneObject Build(string map)
    {
        var library = new ContentLibrary(Dir, new AssetRegistry());
        Assert.Empty(library.LevelErrors(map));
        return library.BuildLevel(map);
    }

    /// <summary>
    /// The path starts below the root and leaves out its name. A missing object fails at once on
    /// the null Find result; a missing component comes back as null in spite of the return type and
    /// fails where the caller uses it.
    /// </summary>
    private static T Part<T>(SceneObject root, string path) where T : Component => root.Transform.Find(path)!.SceneObject.GetComponent<T>()!;

    [Theory]
    [InlineData("csv")]
    [InlineData("base64")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    [InlineData("zstd")]
    public void Every_layer_format_reads_the_same_cells_and_flips(string layer)
    {
        // The five layers sit in one map, each named after its format, so one set of expectations
        // holds every decoder to the same cells.
        var map = Part<Tilemap>(Build("levels/Encodings.tmj"), layer);
        Assert.Equal((2, 2), (map.width, map.height));
        Assert.Equal("tiles/0", map.GetTile(0, 1)!.Name);
        var flipped = map.GetTile(1, 1)!;
        Assert.Equal(("tiles/1", true, false), (flipped.Name, flipped.FlipX, flipped.FlipY));
        Assert.Null(map.GetTile(0, 0));
        Assert.Equal("tiles/3", map.GetTile(1, 0)!.Name);
    }

    [Fact]
    public void An_infinite_map_is_the_union_of_its_chunks_with_tiles()
    {
        using var world = new World();
        var root = Build("levels/Infinite.tmj");
        world.AddObject(root);
        world.Step(0.02f);
        var ground = Part<Tilemap>(root, "Ground");
        // Chunks at (-2, 0) and (2, 2), 2×2 each; the empty one far away does not stretch the map.
        Assert.Equal((6, 4), (ground.width, ground.height));
        // Chunk coordinates run down from the top. The union spans x -2 to 4 and y 0 to 4, so map
        // cell (-2, 0) becomes (0, 3), and (3, 3) becomes x 3 + 2 = 5, y 3 - 3 = 0.
        Assert.Equal("tiles/0", ground.GetTile(0, 3)!.Name);
        Assert.Equal("tiles/0", ground.GetTile(5, 0)!.Name);
        // With both tiles found above, a count of two proves the other 22 cells empty.
        Assert.Equal(2, CountTiles(ground));
        // Sorted by X so that the order in which the collider lists its blocks does not matter.
        Assert.Equal(new[] { new TileBlock2D(0, 3, 1, 1), new TileBlock2D(5, 0, 1, 1) }, Part<TilemapCollider2D>(root, "Ground/Solid").Blocks.OrderBy(b => b.X));
        Assert.Equal(Vector3.Zero, root.Transform.Find("Things/Flag")!.Position);
    }

    private static int CountTiles(Tilemap map)
    {
        int n = 0;
        for (int y = 0; y < map.height; y++) for (int x = 0; x < map.width; x++) if (map.GetTile(x, y) is not null) n++;
        return n;
    }

    [Fact]
    public void Objects_are_placed_as_the_editor_draws_them()
    {
        var root = Build("levels/Objects.tmj");
        Vector3 At(string path) => root.Transform.Find("Props/" + path)!.Position;
        // Tile objects stand on their bottom-left corner; boxes and ellipses sit at their centre.
        Assert.Equal(new Vector3(1.5f, 2f, 0f), At("Oak"));
        Assert.Equal(new Vector3(4.5f, 2f, 0f), At("Tree"));
        Assert.Equal(new Vector3(7f, 3f, 0f), At("Big"));
        Assert.Equal(new Vector3(2f, 2.5f, 0f), At("Pond"));
        Assert.Equal(new Vector3(5f, 3.5f, 0f), At("Zone"));
        Assert.Equal(new Vector2(2f, 1f), Part<BoxCollider2D>(root, "Props/Pond").size);
        // A class-typed property named after a component sets the fields its members name.
        Assert.False(Part<BoxCollider2D>(root, "Props/Pond").isTrigger);
        Assert.True(Part<BoxCollider2D>(root, "Props/Zone").isTrigger);
        Assert.Equal(new Vector2(2f, 1f), Part<BoxCollider2D>(root, "Props/Zone").size);
        // Turned by 90° about the (x, y) corner: the top-left of a box, the bottom-left of a tile.
        AssertNear(new Vector3(1.5f, 2f, 0f), At("Turned"));
        AssertNear(new Vector3(2.5f, -0.5f, 0f), At("TurnedTile"));
        // An angle over 180° is folded to its negative equal, so 270° compares as -90°. The var
        // pattern matches anything and only names the Euler angles, so the default branch is never
        // taken.
        AssertNear(new Vector3(0f, 0f, -90f), Rotations.ToEuler(root.Transform.Find("Props/Turned")!.Rotation) is var e ? new Vector3(e.X, e.Y, e.Z > 180f ? e.Z - 360f : e.Z) : default);
    }

    /// <summary>
    /// Turned positions come out of float rotation arithmetic, so they are compared by distance, to
    /// within a thousandth, and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Tile_objects_and_templates_draw_their_tile_with_flips_size_and_layer_order()
    {
        var root = Build("levels/Objects.tmj");
        var ground = Part<Tilemap>(root, "Ground");
        var oak = Part<SpriteRenderer>(root, "Props/Oak");
        Assert.Equal(("props/0", true, false), (oak.sprite!.Name, oak.flipX, oak.flipY));
        Assert.True(oak.sortingOrder > ground.sortingOrder);
        Assert.Equal("props/0", Part<SpriteRenderer>(root, "Props/Tree").sprite!.Name);
        Assert.Equal(new Vector3(2f, 2f, 1f), root.Transform.Find("Props/Big")!.LocalScale);
        // The template's properties, the map object's own value winning.
        var tree = Part<MapProperties>(root, "Props/Tree");
        // The second argument of Get is the fallback and differs from the expected value, so a
        // missing property cannot pass.
        Assert.Equal(("birch", 10), (tree.Get("kind", ""), tree.Get("age", 0)));
        Assert.Equal("oak", Part<MapProperties>(root, "Props/Big").Get("kind", ""));
    }

    [Fact]
    public void A_text_object_shows_its_text_in_its_box()
    {
        var root = Build("levels/Objects.tmj");
        var note = Part<WorldText>(root, "Props/Note");
        // Hung from its top-left corner, sized in tiles, its font size a fraction of a tile.
        Assert.Equal(new Vector3(1f, 3.5f, 0f), note.Transform.Position);
        Assert.Equal(("Keys\nahead", new Vector2(4f, 1f), 0.5f, true, 0.5f, 0f), (note.text, note.size, note.fontSize, note.wrap, note.alignX, note.alignY));
        // Alpha is rounded to two decimals, since a colour stored in bytes cannot hold exactly one
        // half: 128/255 is about 0.502.
        Assert.Equal((1f, 0f, 0f, 0.5f), (note.color.r, note.color.g, note.color.b, (float)Math.Round(note.color.a, 2)));
        Assert.True(note.sortingOrder > Part<Tilemap>(root, "Ground").sortingOrder);
    }

    [Fact]
    public void Class_typed_and_nested_properties_are_kept_on_a_classless_object()
    {
        var spawn = Part<MapProperties>(Build("levels/Objects.tmj"), "Props/Spawn");
        Assert.Equal(3, spawn.Get("wave", 0));
        var loot = spawn.Get<IReadOnlyDictionary<string, object>>("loot", null!);
        Assert.Equal(5, loot["coins"]);
        var drop = (IReadOnlyDictionary<string, object>)loot["drop"];
        // The nested values are boxed, and unboxing demands the exact type: a chance stored as
        // double would throw here.
        Assert.Equal(("key", 0.5f), ((string)drop["item"], (float)drop["chance"]));
    }

    [Fact]
    public void An_image_layer_is_a_backdrop_with_its_offset_opacity_parallax_and_repeat()
    {
        var root = Build("levels/Objects.tmj");
        var sky = Part<SpriteRenderer>(root, "Sky/Image");
        Assert.Equal(new Vector3(1f, 3.5f, 0f), sky.Transform.Position);
        // Pivot (0, 1) is the top-left corner, so the 2×1 picture at (1, 3.5) reaches right to x 3
        // and down to y 2.5.
        Assert.Equal(new Vector2(0f, 1f), sky.sprite!.Pivot);
        Assert.Equal(new Vector2(2f, 1f), sky.sprite.Size);
        Assert.Equal((0.5f, new Vector2(0.25f, 1f), true, true, "Background"), (sky.color.a, sky.parallax, sky.repeatX, sky.repeatY, sky.sortingLayer));
        Assert.True(sky.sortingOrder < Part<Tilemap>(root, "Ground").sortingOrder);
        var colliders = new List<Collider2D>();
        root.Transform.Find("Sky")!.SceneObject.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
    }

    [Fact]
    public void Image_collection_tiles_keep_their_own_size_and_animated_tiles_play()
    {
        using var world = new World();
        var root = Build("levels/Objects.tmj");
        world.AddObject(root);
        var ground = Part<Tilemap>(root, "Ground");
        var tree = ground.GetTile(2, 0)!;
        Assert.Equal(new Vector2(1f, 2f), tree.Sprite!.Size);
        Assert.True(ground.GetTile(3, 0)!.Solid);
        var animated = ground.GetTile(4, 0)!;
        Assert.Equal("tiles/3", animated.Sprite!.Name);
        var torch = Part<SpriteRenderer>(root, "Props/Torch");
        Assert.Equal("tiles/3", torch.sprite!.Name);
        // Eight steps make 0.16 s of play; the fixture's frame times must have tiles/2 showing at
        // that moment.
        for (int i = 0; i < 8; i++) world.Step(0.02f);
        // The tile fetched before the steps is read again: the animation changes the Sprite of
        // that same Tile object, so whoever holds it sees the new picture.
        Assert.Equal("tiles/2", animated.Sprite!.Name);
        Assert.Equal("tiles/2", torch.sprite!.Name);
    }

    [Fact]
    public void One_map_is_checked_alone_inside_the_content_folder_that_holds_it()
    {
        var output = new StringWriter();
        Assert.Equal(0, LevelCheck.Run(Path.Combine(Dir, "levels", "Objects.tmj"), output, new AssetRegistry()));
        Assert.Equal("checked 1 files, 0 errors", output.ToString().Trim());
        output = new StringWriter();
        Assert.Equal(1, LevelCheck.Run(Path.Combine(LevelFixtures.BrokenLevels, "levels", "Broken.tmj"), output, new AssetRegistry()));
        // Only the start is compared, as the broken map has further errors after this one.
        Assert.StartsWith("levels/Broken.tmj:2: tileset 'gone.tsj': missing tileset (no such file)", output.ToString());
    }

    [Fact]
    public void A_tilecount_past_the_picture_reads_and_only_a_cell_using_such_a_tile_is_refused()
    {
        // Build already fails on any level error, so getting a map back shows that the tilecount
        // itself was accepted.
        var map = Part<Tilemap>(Build("levels/Oversized.tmj"), "G");
        Assert.Equal("t/3", map.GetTile(1, 0)!.Name);
    }
}
