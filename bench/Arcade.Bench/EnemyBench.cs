using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Content;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;
using Arcade.Game.Platformer.Effects;
using Arcade.Game.Platformer.Enemies;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Bench;

/// <summary>The platformer's enemies and effects in steady play, part of the platformer-kit suite: 100 shipped walkers
/// patrolling (and chasing and biting when they spot the hero) and 20 spitters with their trees lobbing globs, on a long
/// floor with walls and ledges, with the shipped hero standing among them unharmed; and the effects controller asked for 500 effects a second
/// (dust per surface, impacts, sparks, death puffs). Reports one frame with one physics step, one effect trigger, and
/// the garbage per step.</summary>
internal static class EnemyBench
{
    private const float Step = 0.02f;
    private const int GroundLayer = 8;

    /// <summary>Asks the controller for ten effects every frame (500 a second at 50 frames a second).</summary>
    private sealed class EffectRain : Component
    {
        private static readonly int Dust = VFXController.StringToHash("DustPuff");
        private static readonly int Impact = VFXController.StringToHash("BulletImpact");
        private static readonly int Sparks = VFXController.StringToHash("HitSparks");
        private static readonly int Puff = VFXController.StringToHash("EnemyDeathPuff");
        public Tile?[] tiles = Array.Empty<Tile?>();
        public int perFrame = 10;
        private int _n;

        protected internal override void OnUpdate()
        {
            var c = VFXController.Instance!;
            for (int i = 0; i < perFrame; i++) Fire(c);
        }

        public void Fire(VFXController c)
        {
            int n = _n++;
            int hash = (n & 3) switch { 0 => Dust, 1 => Impact, 2 => Sparks, _ => Puff };
            c.Trigger(hash, new Vector3(5f + n % 180, 1f, 0f), (n % 7) == 0 ? 0.1f : 0f, (n & 1) == 0, null, tiles.Length == 0 ? null : tiles[n % tiles.Length]);
        }
    }

    public static void Run(BenchOutput output)
    {
        Prepare();
        using var world = new World(new WorldOptions { Seed = 99 });
        var library = new ContentLibrary(ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder"));
        library.RegisterWith(world);
        // The headless sound backend logs what played for tests; a short log fills during the warm-up, so the figures
        // are the enemies' and not the log's growth.
        if (Arcade.Engine.Audio.AudioSystem.Of(world).Backend is Arcade.Engine.Audio.HeadlessAudioBackend log) log.Capacity = 64;
        var rain = Build(library);
        for (int i = 0; i < 1500; i++) world.Step(Step); // 30 s: pools grown (globs, effects), enemies spread out and spotting

        output.Report("enemies_step_us", Measure.MedianMicroseconds(() => world.Step(Step), samples: 301, warmup: 50));
        // The spitters' globs are pooled bullets: waking one re-creates its body in the 2D physics world, which
        // allocates (as for the kit's bullets above); the enemies' own code allocates nothing per step.
        output.Report("enemies_alloc_bytes", Measure.AllocatedBytesPerCall(() => world.Step(Step), count: 500, warmup: 100));



        var controller = VFXController.Instance!;
        rain.perFrame = 0;
        // Only the trigger calls are timed (waking a pooled instance, placing it, queueing it); the frames between them
        // run untimed, so instances expire and are reused as in play.
        var times = new double[101];
        for (int sample = -20; sample < times.Length; sample++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < 10; i++) rain.Fire(controller);
            double us = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 10.0;
            if (sample >= 0) times[sample] = us;
            world.Step(Step);
        }
        Array.Sort(times);
        output.Report("vfx_trigger_us", times[times.Length / 2]);
    }

    internal static void Prepare()
    {
        ComponentTypes.Register(typeof(EnemyBehaviour).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        AssetRegistry.Shared.Add(new AnimationControllerResolver());
        AnimationControllerLibrary.SpriteResolver ??= name =>
            ArtLibrary.Shared.Knows("recipe", name, typeof(Sprite)) ? (Sprite)ArtLibrary.Shared.Resolve("recipe", name, typeof(Sprite)) : null;
    }

    private static EffectRain Build(ContentLibrary library)
    {
        // A 200-cell floor with walls at both ends, walls every 20 cells and a pit every 40, on the ground layer.
        var level = SceneObject.Create("level");
        level.Layer = GroundLayer;
        var map = level.AddComponent<TilemapCollider2D>();
        map.SetCells(200, 6, (x, y) => (y == 0 && x % 40 != 30) || x == 0 || x == 199 || (y == 1 && x % 20 == 10), new Vector2(0f, -1f));

        // The shipped hero, standing in the middle of the floor. Bites land on it but it takes no harm, so the figure
        // is the enemies' (the hero's own hurt and flicker are its business).
        var hero = SceneObject.Spawn(library.Template("Platformer/Hero"), new Vector3(100f, 0.02f, 0f), Quaternion.Identity);
        hero.GetComponent<HealthComponent>()!.EnableInvulnerability(ignoreTimer: true);

        var walker = library.Template("Platformer/Walker");
        for (int i = 0; i < 100; i++)
        {
            float x = 2f + (i * 1.93f) % 196f;
            if ((int)x % 40 == 30) x += 2f;
            SceneObject.Spawn(walker, new Vector3(x, 0.01f, 0f), Quaternion.Identity);
        }
        var spitter = library.Template("Platformer/Spitter");
        for (int i = 0; i < 20; i++) SceneObject.Spawn(spitter, new Vector3(5f + i * 9.5f, 0.01f, 0f), Quaternion.Identity);

        var rain = SceneObject.Create("effects").AddComponent<EffectRain>();
        rain.tiles = [null, new Tile("grass", null) { Surface = "grass" }, new Tile("stone", null) { Surface = "stone" }, new Tile("plank", null) { Surface = "wood" }];
        return rain;
    }
}
