using System.Diagnostics;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Bench;

/// <summary>The engine as the work grows, built in code: loading a 1000 × 1000 level of three tile layers (time and
/// managed heap), one changed cell on a small and a huge map, and a long level with 100 and 1000 walkers beside an idle
/// hero. The growth figures say whether the cost follows the work (1 is even).</summary>
public sealed class ScaleBench : IBenchSuite
{
    private const int GroundLayer = 8;

    public string Name => "scale";

    public void Run(BenchOutput output)
    {
        var load = new double[3];
        var heap = new double[3];
        for (int i = 0; i < load.Length; i++) (load[i], heap[i]) = LoadLevel(1000, 1000);
        Array.Sort(load);
        Array.Sort(heap);
        output.Report("level_load_ms_1000x1000", load[1]);
        output.Report("level_heap_mb_1000x1000", heap[1]);

        double small = TileUpdate(200, 60);
        double huge = TileUpdate(1000, 1000);
        output.Report("tile_update_us_12k", small);
        output.Report("tile_update_us_1m", huge);
        output.Report("tile_update_growth", huge / small);

        double hundred = EnemiesFrame(100);
        double thousand = EnemiesFrame(1000);
        output.Report("enemies_frame_ms_100", hundred);
        output.Report("enemies_frame_ms_1000", thousand);
        output.Report("enemies_growth", thousand / 1000.0 / (hundred / 100.0));
    }

    // ---- level load ----

    private static (double Ms, double HeapMb) LoadLevel(int width, int height)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var world = new World();
        long start = Stopwatch.GetTimestamp();
        BuildLevel(width, height, out _);
        world.Step(0.02f);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double mb = (GC.GetTotalMemory(forceFullCollection: true) - before) / (1024.0 * 1024.0);
        GC.KeepAlive(world);
        world.Dispose();
        return (ms, mb);
    }

    /// <summary>A level as the map reader lays one out: a backdrop, the ground and a decoration layer, with the ground's
    /// solid and one-way cells each on a tile collider of their own. The ground is rolling hills with caves, floating
    /// ledges and planks, so the merge meets the shapes of a real level.</summary>
    private static Tilemap BuildLevel(int width, int height, out Tile solid)
    {
        var sky = new Tile("sky", null, solid: false);
        var leaf = new Tile("leaf", null, solid: false);
        solid = new Tile("ground", null);
        var plank = new Tile("plank", null) { OneWay = true };

        var back = Layer("Back", width, height);
        var ground = Layer("Ground", width, height);
        var decor = Layer("Decor", width, height);
        var b = back.tiles!;
        var g = ground.tiles!;
        var d = decor.tiles!;
        for (int x = 0; x < width; x++)
        {
            int surface = Surface(x, height);
            for (int y = 0; y < height; y++)
            {
                int i = x + y * width;
                if (y > surface) { b[i] = sky; continue; }
                // Caves: pockets hollowed out under the surface.
                int cx = x % 48, cy = y % 40;
                bool cave = y < surface - 6 && (cx - 24) * (cx - 24) / 4 + (cy - 20) * (cy - 20) < 60;
                if (!cave) g[i] = solid;
            }
            if (x % 7 == 0 && surface + 1 < height) d[x + (surface + 1) * width] = leaf;
        }
        // Ledges and planks above the hills.
        for (int x0 = 3; x0 + 8 < width; x0 += 17)
        {
            int y = Surface(x0, height) + 4 + x0 % 5;
            for (int x = x0; x < x0 + 6 && y < height; x++) g[x + y * width] = (x0 / 17) % 2 == 0 ? plank : solid;
        }

        var solidCollider = SceneObject.Create("Solid");
        solidCollider.Layer = GroundLayer;
        solidCollider.Transform.SetParent(ground.Transform);
        var s = solidCollider.AddComponent<TilemapCollider2D>();
        s.tilemap = ground;
        s.cells = TilemapColliderCells.Solid;
        s.Refresh();
        var oneWay = SceneObject.Create("OneWay");
        oneWay.Layer = GroundLayer;
        oneWay.Transform.SetParent(ground.Transform);
        oneWay.AddComponent<OneWayPlatform2D>();
        var o = oneWay.AddComponent<TilemapCollider2D>();
        o.tilemap = ground;
        o.cells = TilemapColliderCells.OneWay;
        o.Refresh();
        return ground;
    }

    private static int Surface(int x, int height)
        => Math.Clamp((int)(height * 0.5f + 20f * MathF.Sin(x / 37f) + 7f * MathF.Sin(x / 11f)), 1, height - 2);

    private static Tilemap Layer(string name, int width, int height)
    {
        var map = SceneObject.Create(name).AddComponent<Tilemap>();
        map.width = width;
        map.height = height;
        map.tiles = new Tile?[width * height];
        return map;
    }

    // ---- one changed cell ----

    /// <summary>Median time to change one cell near the surface (digging it out or filling it back) and bring the
    /// collider up to date, as the next query does.</summary>
    private static double TileUpdate(int width, int height)
    {
        using var world = new World();
        var map = BuildLevel(width, height, out var solid);
        world.Step(0.02f);
        var random = new Random(5);
        var times = new double[401];
        for (int sample = -40; sample < times.Length; sample++)
        {
            int x = random.Next(width);
            int y = Surface(x, height) - random.Next(3);
            var was = map.GetTile(x, y);
            long start = Stopwatch.GetTimestamp();
            map.SetTile(x, y, was is null ? solid : null);
            Physics2DQueries.Raycast(new Vector2(x + 0.5f, y + 2f), -Vector2.UnitY, 1f);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            map.SetTile(x, y, was);
            Physics2DQueries.Raycast(new Vector2(x + 0.5f, y + 2f), -Vector2.UnitY, 1f);
            if (sample >= 0) times[sample] = us;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    // ---- crowds ----

    /// <summary>Frame (one physics step, the best of five medians) in milliseconds with <paramref name="count"/> shipped walkers spread along
    /// a 4000-cell level with walls every 50 cells, the shipped hero standing idle at one end.</summary>
    private static double EnemiesFrame(int count)
    {
        EnemyBench.Prepare();
        using var world = new World(new WorldOptions { Seed = 17 });
        var library = new ContentLibrary(ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder"));
        library.RegisterWith(world);
        if (Arcade.Engine.Audio.AudioSystem.Of(world).Backend is Arcade.Engine.Audio.HeadlessAudioBackend log) log.Capacity = 64;

        const int length = 4000;
        var level = SceneObject.Create("level");
        level.Layer = GroundLayer;
        level.AddComponent<TilemapCollider2D>().SetCells(length, 6, (x, y) => y == 0 || x == 0 || x == length - 1 || (y <= 2 && x % 50 == 25), new Vector2(0f, -1f));

        var hero = SceneObject.Spawn(library.Template("Platformer/Hero"), new Vector3(3f, 0.02f, 0f), Quaternion.Identity);
        hero.GetComponent<HealthComponent>()!.EnableInvulnerability(ignoreTimer: true);
        var walker = library.Template("Platformer/Walker");
        float spacing = (length - 20f) / count;
        for (int i = 0; i < count; i++)
        {
            float x = 10f + i * spacing;
            if ((int)x % 50 == 25) x += 1.5f;
            SceneObject.Spawn(walker, new Vector3(x, 0.01f, 0f), Quaternion.Identity);
        }
        for (int i = 0; i < 250; i++) world.Step(0.02f); // 5 s: settled and patrolling
        // Both crowds get the same wall time of warm-up, so neither is timed on first-tier code (a fixed number of
        // steps warms the small crowd's code less than the large one's), then the best of several medians.
        Measure.WarmUp(() => world.Step(0.02f), seconds: 2.0);
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++) best = Math.Min(best, Measure.MedianMicroseconds(() => world.Step(0.02f), samples: 101, warmup: 0));
        return best / 1000.0;
    }
}
