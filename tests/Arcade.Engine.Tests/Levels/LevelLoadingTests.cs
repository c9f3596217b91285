/*
 * Loads fixture levels and checks the layers, colliders and objects they build, then plays on
 * them: a kinematic body walks, drops and hits walls, and cells change under it. Mover makes the
 * body with its motor, and Run moves it once before each world step. CellChanger moves it from
 * inside the physics step instead, so that a cell change and a move fall into the same step. A
 * further test changes random cells on a bare tilemap and compares its collider with a full merge,
 * and the broken fixture shows that a faulty level loads nothing and how its errors are reported.
 */
using System.Numerics;
using Arcade.Engine.Content;
using Arcade.Engine.Levels;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Levels;

/// <summary>
/// The expected numbers belong to the fixture map of 12×6 cells. Its lower-left corner is at (10,
/// 20) when the scene places it and at the origin when Test.tmj is built alone, so the same cell
/// has different world positions in different tests.
/// </summary>
public sealed class LevelLoadingTests
{
    /// <summary>
    /// The path starts below the given object; a missing child fails here on the null Find result.
    /// </summary>
    private static SceneObject Child(SceneObject o, string path) => o.Transform.Find(path)!.SceneObject;

    [Fact]
    public void A_scene_builds_its_level_with_layers_colliders_placed_templates_and_their_overrides()
    {
        using var world = new World();
        var library = LevelFixtures.Library(LevelFixtures.Levels);
        Assert.True(library.LoadScene(world, "scenes/Play.json"));
        world.Step(0.02f);
        var root = world.FindByName("World")!;
        var level = root.GetComponent<Level>()!;

        // Tile layers in file order, with opacity, y-up cells and flip flags.
        var background = Child(root, "Background").GetComponent<Tilemap>()!;
        var ground = Child(root, "Ground").GetComponent<Tilemap>()!;
        Assert.Equal(new[] { background, ground }, level.Tilemaps);
        Assert.True(background.sortingOrder < ground.sortingOrder);
        Assert.Equal(0.5f, background.color.a, 3);
        Assert.Equal((new Vector2(0.5f, 0.75f), true, "Background"), (background.parallax, background.repeatX, background.sortingLayer));
        Assert.Equal((Vector2.One, false, "Level"), (ground.parallax, ground.repeatX, ground.sortingLayer));
        Assert.Equal((12, 6), (ground.width, ground.height));
        // Six rows counted from the bottom make row 5 the top one. The filled top cell and the
        // empty bottom cell together would expose a map read upside down.
        Assert.NotNull(background.GetTile(0, 5));
        Assert.Null(background.GetTile(0, 0));
        var grass = ground.GetTile(0, 0)!;
        Assert.True(grass.Solid);
        Assert.Equal("grass", grass.Surface);
        var stone = ground.GetTile(10, 1)!;
        var flipped = ground.GetTile(10, 2)!;
        Assert.True(flipped.FlipX && !stone.FlipX);
        // A flipped cell has its own Tile but leads back to the very object the plain cells use,
        // so the two can be recognised as the same kind of tile.
        Assert.Same(stone, flipped.Unflipped);
        Assert.Equal(0.5f, stone.Properties["crumbles"]);
        Assert.True(ground.GetTile(3, 3)!.OneWay);

        // Solid cells merged into two boxes, one-way cells into one platform row, all on the ground layer.
        var solid = Child(root, "Ground/Solid").GetComponent<TilemapCollider2D>()!;
        // Blocks are x, y, width, height in cells. The floor is row 0, and the wall is column 10,
        // rows 1 and 2; its upper cell is the flipped stone, so a flip does not split a block.
        Assert.Equal(new[] { new TileBlock2D(0, 0, 12, 1), new TileBlock2D(10, 1, 1, 2) }, solid.Blocks);
        var oneWayObject = Child(root, "Ground/OneWay");
        Assert.Equal(new[] { new TileBlock2D(3, 3, 3, 1) }, oneWayObject.GetComponent<TilemapCollider2D>()!.Blocks);
        Assert.NotNull(oneWayObject.GetComponent<OneWayPlatform2D>());
        Assert.Equal(8, solid.SceneObject.Layer);
        Assert.Equal(8, oneWayObject.Layer);
        Assert.Equal(0, ground.SceneObject.Layer); // the drawing stays where cameras look for it
        // The corner (10, 20) plus 12×6 cells of one unit gives (22, 26).
        Assert.Equal(new Bounds2D(new Vector2(10, 20), new Vector2(22, 26)), level.Bounds);

        // Objects: markers and templates where the map puts them (the level's corner at the object's position).
        var start = level.FindObject("Start")!;
        Assert.Equal(new Vector3(11.5f, 21f, 0f), start.Transform.Position);
        var spawner = level.FindObject("Spawner")!.GetComponent<LevelSpawner>()!;
        // The field's default is 1, so 5 can only come from the map. The two references below
        // resolve to the type of their field: an object for destination, a Transform for key.
        Assert.Equal(5, spawner.totalEnemiesToBeSpawned);
        Assert.Same(start, spawner.destination);
        Assert.Same(level.FindObject("Key")!.Transform, spawner.key);
        var zone = level.FindObject("Zone")!;
        Assert.Equal(new Vector3(13.5f, 23f, 0f), zone.Transform.Position);
        Assert.Equal(new Vector2(3f, 2f), zone.GetComponent<BoxCollider2D>()!.size);

        // Points are in world space, so the level's corner is taken off first: (12.5, 20.5) falls
        // in cell (2, 0) of the floor, (14.5, 23.5) in cell (4, 3) of the platform, and (12.5,
        // 22.5) in the empty cell (2, 2).
        Assert.Equal("grass", level.SurfaceAt(new Vector2(12.5f, 20.5f)));
        Assert.Equal("wood", level.SurfaceAt(new Vector2(14.5f, 23.5f)));
        Assert.Null(level.SurfaceAt(new Vector2(12.5f, 22.5f)));
    }

    [Fact]
    public void A_kinematic_body_walks_on_the_level_drops_through_a_one_way_cell_and_is_stopped_by_a_solid_one()
    {
        using var world = new World();
        world.AddObject(LevelFixtures.Library(LevelFixtures.Levels).BuildLevel("levels/Test.tmj"));
        // The feet start just above the platform, which fills columns 3 to 5 of row 3 and so has
        // its top at y 4.
        var motor = Mover(new Vector2(4f, 4.01f));
        world.Step(0.02f);
        var platform = world.FindByName("OneWay")!.GetComponent<OneWayPlatform2D>()!;

        Run(world, motor, new Vector2(0f, -0.1f), 5);
        Assert.True(motor.IsGrounded);
        Assert.InRange(motor.Position.Y, 3.99f, 4.05f);

        platform.LetThrough(motor.Body, 0.5f);
        // 25 steps of 0.02 s use up the 0.5 s of passage, and 25 moves of 0.2 are more than the 3
        // units down to the floor's top at y 1.
        Run(world, motor, new Vector2(0f, -0.2f), 25);
        Assert.True(motor.IsGrounded);
        Assert.InRange(motor.Position.Y, 0.99f, 1.05f);

        // Forty moves of 0.2 would end at x 12, so the wall face at x 10 must stop the body. Half
        // the capsule's width, 0.25, is added below to compare its right side with that face.
        Run(world, motor, new Vector2(0.2f, -0.05f), 40);
        Assert.True(motor.HitWall);
        Assert.InRange(motor.Position.X + 0.25f, 9.95f, 10.001f);
    }

    [Theory]
    [InlineData(false)] // the wall's cells are emptied: the body walks on through
    [InlineData(true)]  // a solid cell appears in the body's way: it stops there
    public void A_cell_changed_in_a_physics_step_is_felt_in_that_step(bool addBlock)
    {
        using var world = new World();
        world.AddObject(LevelFixtures.Library(LevelFixtures.Levels).BuildLevel("levels/Test.tmj"));
        var ground = world.FindByName("Ground")!.GetComponent<Tilemap>()!;
        var motor = Mover(new Vector2(8.5f, 1.01f));
        world.Step(0.02f);
        // Fetched before the change, so that the added block is a tile the map already knows to be
        // solid.
        var stone = ground.GetTile(10, 1);
        var changer = motor.Body.SceneObject.AddComponent<CellChanger>();
        changer.Change = () =>
        {
            if (addBlock) ground.SetTile(7, 1, stone);
            else { ground.SetTile(10, 1, null); ground.SetTile(10, 2, null); }
        };
        changer.Motor = motor;
        changer.Step = new Vector2(addBlock ? -0.3f : 0.3f, -0.05f);
        world.Step(0.02f);

        // The change and the move ran in the same physics step: the collider had already changed.
        float expected = addBlock ? 8f + 0.25f + 0.015f : 8.5f + 0.3f; // the motor keeps its skin width from walls
        // The new block's right face is at x 8. Without it the body would reach 8.5 - 0.3 = 8.2,
        // below the accepted range around 8.265, so a collider that changed one step late fails
        // here.
        Assert.InRange(motor.Position.X, expected - 0.02f, expected + 0.001f);
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        // Past x 11 the body has crossed the whole column where the wall stood, which it can do
        // only if both cells were emptied in the collider too.
        if (addBlock) Assert.InRange(motor.Position.X, 8.24f, 8.27f);
        else Assert.True(motor.Position.X > 11f);
    }

    [Fact]
    public void Tile_colliders_changed_cell_by_cell_match_a_fresh_merge()
    {
        using var world = new World();
        var o = SceneObject.Create("map");
        var map = o.AddComponent<Tilemap>();
        map.Resize(30, 12);
        var tile = new Tile("block", null);
        var collider = o.AddComponent<TilemapCollider2D>();
        collider.tilemap = map;
        world.Step(0.02f);
        // The fixed seed repeats the same changes on each run, so a failing round can be
        // reproduced.
        var random = new Random(7);
        var expected = new List<TileBlock2D>();
        for (int round = 0; round < 200; round++)
        {
            // One to three cells change per round, as the upper bound of Next is exclusive; about
            // a third of the changes clear a cell.
            for (int k = random.Next(1, 4); k > 0; k--) map.SetTile(random.Next(30), random.Next(12), random.Next(3) == 0 ? null : tile);
            world.Step(0.02f);
            var cells = new bool[30 * 12];
            for (int i = 0; i < cells.Length; i++) cells[i] = map.tiles![i] is not null;
            expected.Clear();
            TileBlockMerger.Merge(cells, 30, 12, expected);
            // The order counts as well as the blocks: the collider must list them just as a merge
            // from scratch does.
            Assert.Equal(expected, collider.Blocks);
            Assert.Equal(expected.Count, collider._fixtures.Count);
            float area = 0f;
            foreach (var f in collider._fixtures) area += ((nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)f.Shape).Vertices.GetArea();
            int solidCells = 0;
            foreach (bool c in cells) if (c) solidCells++;
            // A cell is one unit square, so the fixtures' summed area must equal the number of
            // solid cells; a fixture left at an old size would shift the sum even when the count
            // is right.
            Assert.Equal(solidCells, area, 2);
        }
    }

    [Fact]
    public void A_scene_whose_level_has_errors_creates_nothing()
    {
        using var world = new World();
        var library = LevelFixtures.Library(LevelFixtures.BrokenLevels);
        Assert.False(library.LoadScene(world, "scenes/Play.json"));
        world.Step(0.02f);
        // Loading is all or nothing: the errors are in the level, yet no other object of the scene
        // may appear either.
        Assert.Null(world.FindByName("Before"));
        Assert.Throws<ContentLoadException>(() => library.BuildLevel("levels/Broken.tmj"));
    }

    [Fact]
    public void Check_names_the_file_and_the_place_of_each_level_error()
    {
        var output = new StringWriter();
        int exit = ContentCheck.Run(LevelFixtures.BrokenLevels, output, new AssetRegistry());
        // The whole report is compared, so the order of the errors and the closing count matter. A
        // tileset's own error stands among those of the map that uses it.
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, exit);
        // Cells are named as the editor shows them: column, then row from the top.
        Assert.Equal(new[]
        {
            "scenes/Play.json:4: object 'Outside', component 'Level', field 'file': level file '../secret.tmj' is outside the content folder (name it from there: \"levels/Name.tmj\")",
            "levels/Broken.tmj:2: tileset 'gone.tsj': missing tileset (no such file)",
            "levels/Broken.tmj:3: tileset 'props': image 'props.png': no such image file",
            "levels/tiles.tsj:4: tileset 'test-tiles', tile 0: property 'solid' is \"yes\"; it must be a bool",
            "levels/Broken.tmj:6: layer 'Ground', cell (2, 0): unknown tile id 99 (no tileset of the map holds it)",
            "levels/Broken.tmj:9: layer 'Packed': the zlib tile data is damaged (it does not unpack); save the map again",
            "levels/Broken.tmj:12: layer 'Things', object 'Box' (id 1): unknown template 'Test/Spawnr' (did you mean 'Test/Spawner'?)",
            "levels/Broken.tmj:14: object 'Things/Spawner', component 'LevelSpawner', field 'totalEnemiesToBeSpawned': expected an integer, got \"five\"",
            "levels/Broken.tmj:15: layer 'Things', object 'Spawner' (id 2): property 'LevelSpawner.destination' is declared int but holds \"Box\"",
            "checked 4 files, 9 errors",
        }, lines);
    }

    /// <summary>
    /// The capsule is 1 high and raised by 0.5, so the object's position is the point under its
    /// feet and can be compared with the height of the ground. A kinematic body is not pulled by
    /// gravity, so callers put the downward part into each move.
    /// </summary>
    private static CharacterMotor2D Mover(Vector2 feet)
    {
        var o = SceneObject.Create("mover");
        o.Transform.Position = new Vector3(feet, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.bodyType = BodyType2D.Kinematic;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.5f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        return new CharacterMotor2D(body, capsule);
    }

    /// <summary>
    /// Each move comes before the step that follows it. The distance is per step, so an unhindered
    /// body covers perStep times steps.
    /// </summary>
    private static void Run(World world, CharacterMotor2D motor, Vector2 perStep, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            motor.Move(perStep);
            world.Step(0.02f);
        }
    }

    /// <summary>Changes cells once, then moves the body, in its physics step.</summary>
    public sealed class CellChanger : Component
    {
        public Action? Change;
        /// <summary>
        /// Must be set before the next physics step, which uses it without a null check.
        /// </summary>
        public CharacterMotor2D? Motor;
        public Vector2 Step;

        protected internal override void OnPhysicsStep()
        {
            // The change has to come before the move: in the reverse order the first move would
            // meet the old cells. Clearing it keeps later steps to moving only.
            Change?.Invoke();
            Change = null;
            Motor!.Move(Step);
        }
    }
}
