using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Bench;

/// <summary>2D physics: a character motor's move, a circle cast, a step of 500 awake dynamic bodies, the garbage a
/// steady step makes, the tile colliders' update after one cell of a 200×60 level changes, and loading the largest
/// level file.</summary>
public sealed class Physics2DBench : IBenchSuite
{
    public string Name => "physics2d";

    /// <summary>Walks a motor to and fro and casts a circle each physics step, as an enemy does.</summary>
    private sealed class Walker : Component
    {
        public CharacterMotor2D? motor;
        private float _dir = 1f;

        protected internal override void OnPhysicsStep()
        {
            if (motor is null) return;
            motor.Move(new Vector2(0.15f * _dir, -0.06f));
            if (motor.HitWall) _dir = -_dir;
            Physics2DQueries.CircleCast(motor.Position + new Vector2(0f, 0.5f), 0.3f, new Vector2(_dir, 0f), 2f, -1, out _);
        }
    }

    public void Run(BenchOutput output)
    {
        using (var world = new World())
        {
            var motor = Level(world);
            world.Step(0.02f);
            var hero = motor.Body.SceneObject.Transform;
            var start = hero.Position;
            float dir = 1f;
            Action move = () =>
            {
                for (int i = 0; i < 100; i++)
                {
                    motor.Move(new Vector2(0.15f * dir, -0.06f));
                    if (motor.HitWall) dir = -dir;
                }
            };
            Measure.WarmUp(move);
            double moveUs = Measure.MedianMicroseconds(move, samples: 101, warmup: 10) / 100;
            output.Report("mover2d_move_us", moveUs);

            // The casts meet the hero's capsule too: put it back where it started, so the figure does not hang on
            // where the walk above happened to stop.
            hero.Position = start;
            world.Step(0.02f);
            var origin = new Vector2(0f, 1f);
            Action cast = () =>
            {
                for (int i = 0; i < 100; i++)
                {
                    Physics2DQueries.CircleCast(origin, 0.25f, new Vector2(MathF.Cos(i), MathF.Sin(i)), 12f, -1, out _);
                }
            };
            Measure.WarmUp(cast);
            double castUs = Measure.MedianMicroseconds(cast, samples: 101, warmup: 10) / 100;
            output.Report("circlecast2d_us", castUs);
        }

        using (var world = new World())
        {
            var motor = Level(world);
            motor.Body.SceneObject.AddComponent<Walker>().motor = motor;
            for (int i = 0; i < 500; i++)
            {
                var o = SceneObject.Create("crate");
                o.Transform.Position = new Vector3(-18f + (i % 36) * 1.0f, 2f + (i / 36) * 1.05f, 0f);
                var body = o.AddComponent<RigidBody2D>();
                body.sleepingAllowed = false;
                o.AddComponent<BoxCollider2D>().size = new Vector2(0.8f);
            }
            for (int i = 0; i < 600; i++) world.Step(0.02f); // let the pile settle into steady jostling
            output.Report("step2d_500_dynamic_us", Measure.MedianMicroseconds(() => world.Step(0.02f), samples: 101, warmup: 10));
            // Whole frames of one physics step each, the walker's move and cast included. The library grows its own
            // buffers while the pile still finds new highs of contacts (about 0.1 KB a step over the first
            // 1000 steps), so the steady figure is taken after that.
            output.Report("physics_alloc_bytes", Measure.AllocatedBytesPerCall(() => world.Step(0.02f), count: 1000, warmup: 1500));
        }

        using (var world = new World())
        {
            var map = LargeLevel();
            world.Step(0.02f);
            var system = world.GetOrAddSystem<Physics2DSystem>();
            var block = map.GetTile(0, 0);
            int n = 0;
            // A crumbling block somewhere in the middle, alternately gone and back, as a step would see it.
            output.Report("tilemap_collider_rebuild_us", Measure.MedianMicroseconds(() =>
            {
                int x = 40 + (n * 37) % 120, y = 12 + (n * 11) % 30;
                map.SetTile(x, y, map.GetTile(x, y) is null ? block : null);
                system.RefreshTileColliders();
                n++;
            }, samples: 201, warmup: 20));
        }

        if (LargestLevel() is { } level)
        {
            var (dir, file) = level;
            // The program's own preparation: shipped levels name the game's and the showcase's art recipes.
            Arcade.Desktop.ContentGateway.Prepare();
            if (new ContentLibrary(dir).LevelErrors(file) is { Count: > 0 } errors) throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
            output.Report("level_load_ms", Measure.MedianMicroseconds(() =>
            {
                // Cold: the file read, checked and built by a library that has not seen it, its images decoded again.
                ImageFiles.ClearCache();
                using var world = new World();
                world.AddObject(new ContentLibrary(dir).BuildLevel(file));
            }, samples: 21, warmup: 3) / 1000.0);
        }
    }

    /// <summary>A 200×60 level: four rows of ground with pits, ledges every few columns, pillars and a ceiling band.</summary>
    private static Tilemap LargeLevel()
    {
        var o = SceneObject.Create("large level");
        var map = o.AddComponent<Tilemap>();
        map.Resize(200, 60);
        var ground = new Tile("ground", null);
        var random = new Random(3);
        for (int x = 0; x < 200; x++)
        {
            bool pit = x % 23 is 10 or 11;
            for (int y = 0; y < 4; y++) if (!pit) map.SetTile(x, y, ground);
            for (int y = 56; y < 60; y++) map.SetTile(x, y, ground);
            if (x % 9 < 4) map.SetTile(x, 8 + (x / 9) % 5 * 7, ground);
            if (x % 17 == 0) for (int y = 4; y < 4 + random.Next(2, 9); y++) map.SetTile(x, y, ground);
        }
        o.AddComponent<TilemapCollider2D>().tilemap = map;
        return map;
    }

    /// <summary>The largest level file under content/levels, or (while none is shipped) a generated 200×60 map
    /// with three tile layers and an object layer of markers, in a folder of its own.</summary>
    private static (string Dir, string File)? LargestLevel()
    {
        string? content = ContentLibrary.FindContentDirectory();
        (string, string)? best = null;
        long size = -1;
        if (content is not null && Directory.Exists(Path.Combine(content, "levels")))
        {
            foreach (var f in Directory.GetFiles(Path.Combine(content, "levels"), "*.tmj", SearchOption.AllDirectories))
            {
                long length = new FileInfo(f).Length;
                if (length > size) { size = length; best = (content, Path.GetRelativePath(content, f).Replace('\\', '/')); }
            }
        }
        return best ?? GeneratedLevel();
    }

    private static (string Dir, string File) GeneratedLevel()
    {
        string dir = Path.Combine(Path.GetTempPath(), "arcade-bench-level-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        var sheet = new Texture(64, 16, "tiles");
        for (int i = 0; i < 64 * 16; i++) sheet.PixelsForWriting[i] = new Color32((byte)(i * 7), (byte)(i * 3), 90, 255);
        File.WriteAllBytes(Path.Combine(dir, "levels", "tiles.png"), PngEncoder.Encode(sheet));
        const int w = 200, h = 60;
        var sb = new System.Text.StringBuilder();
        sb.Append("{\"orientation\":\"orthogonal\",\"infinite\":false,\"width\":200,\"height\":60,\"tilewidth\":16,\"tileheight\":16,");
        sb.Append("\"tilesets\":[{\"firstgid\":1,\"name\":\"tiles\",\"tilewidth\":16,\"tileheight\":16,\"tilecount\":4,\"columns\":4,\"image\":\"tiles.png\",");
        sb.Append("\"tiles\":[{\"id\":0,\"properties\":[{\"name\":\"solid\",\"type\":\"bool\",\"value\":true},{\"name\":\"surface\",\"value\":\"grass\"}]},");
        sb.Append("{\"id\":2,\"properties\":[{\"name\":\"oneWay\",\"type\":\"bool\",\"value\":true}]}]}],\"layers\":[");
        for (int layer = 0; layer < 3; layer++)
        {
            sb.Append("{\"type\":\"tilelayer\",\"name\":\"Layer").Append(layer).Append("\",\"width\":200,\"height\":60,");
            sb.Append(layer == 0 ? "\"parallaxx\":0.5," : "").Append("\"data\":[");
            for (int row = 0; row < h; row++)
            {
                for (int x = 0; x < w; x++)
                {
                    int y = h - 1 - row, id = 0;
                    if (layer == 0) id = y > 30 && (x + y) % 5 == 0 ? 4 : 0;
                    else if (layer == 1) id = y < 4 && x % 23 is not (10 or 11) ? 1 : y == 8 + (x / 9) % 5 * 7 && x % 9 < 4 ? 3 : x % 17 == 0 && y < 9 ? 1 : 0;
                    else id = y == 4 && x % 3 == 0 ? 2 : 0;
                    sb.Append(id).Append(row == h - 1 && x == w - 1 ? "" : ",");
                }
            }
            sb.Append("]},");
        }
        sb.Append("{\"type\":\"objectgroup\",\"name\":\"Things\",\"objects\":[");
        for (int i = 0; i < 100; i++) sb.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i + 1).Append(",\"name\":\"Marker").Append(i).Append("\",\"point\":true,\"x\":").Append(i * 32).Append(",\"y\":800}");
        sb.Append("]}]}");
        File.WriteAllText(Path.Combine(dir, "levels", "Large.tmj"), sb.ToString());
        return (dir, "levels/Large.tmj");
    }

    /// <summary>A walled tiled room 40 wide with a few ledges and a one-way platform, and a motor on its floor.</summary>
    private static CharacterMotor2D Level(World world)
    {
        var map = SceneObject.Create("level").AddComponent<TilemapCollider2D>();
        map.SetCells(40, 20, (x, y) => y == 0 || x == 0 || x == 39 || (y == 4 && x % 7 < 3) || (y == 8 && x % 5 == 0), new Vector2(-20f, -1f));
        var platform = SceneObject.Create("platform");
        platform.Transform.Position = new Vector3(5f, 2f, 0f);
        platform.AddComponent<BoxCollider2D>().size = new Vector2(4f, 0.25f);
        platform.AddComponent<OneWayPlatform2D>();

        var hero = SceneObject.Create("hero");
        hero.Transform.Position = new Vector3(0f, 0.02f, 0f);
        var rb = hero.AddComponent<RigidBody2D>();
        rb.bodyType = BodyType2D.Kinematic;
        var capsule = hero.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.5f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        return new CharacterMotor2D(rb, capsule);
    }
}
