using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Kits.BehaviourTrees;
using Arcade.Kits.Platformer.Characters;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Pools;

namespace Arcade.Bench;

/// <summary>The platformer kit in steady play: 200 characters walking a level with character movers, 50 damage
/// dealers over health components, a bullet pool taking and returning 1000 bullets per second, and a 100-node
/// behaviour tree ticked every frame, and the level pieces that work every step: moving platforms carrying walkers,
/// crates pushed to and fro, checkpoints and interaction areas the walkers cross. Reports the time and the garbage of
/// one frame with one physics step; then the game's enemies and effects (<see cref="EnemyBench"/>), and the shipped
/// hero alone, running and jumping (<c>hero_step_us</c>, <c>hero_alloc_bytes</c>).</summary>
public sealed class PlatformerKitBench : IBenchSuite
{
    private const float Step = 0.02f;

    public string Name => "platformer-kit";

    /// <summary>Walks to and fro under gravity through its mover, turning at walls.</summary>
    private sealed class Walker : Component
    {
        public CharacterMover? mover;
        public float speed = 3f;
        private float _dir = 1f, _vy, _lastX = float.NaN;

        protected internal override void OnPhysicsStep()
        {
            if (mover is null) return;
            _vy = mover.IsGrounded ? -1f : MathF.Max(_vy - 50f * Step, -20f);
            if (mover.IsCeilinged && _vy > 0f) _vy = 0f;
            var p = mover.Position;
            if (p.X > 140f) _dir = -1f;
            else if (p.X < 2f) _dir = 1f;
            // Stopped by a wall, a crate or a lift since the last step: turn, so walkers do not pile up against it.
            else if (MathF.Abs(p.X - _lastX) < 0.25f * speed * Step) _dir = -_dir;
            _lastX = p.X;
            mover.Move(new Vector2(_dir * speed, _vy) * Step);
        }
    }

    /// <summary>Fires bullets from a row of muzzles, a set number per physics step.</summary>
    private sealed class Gun : Component
    {
        public BulletPool? pool;
        public int perStep = 20;
        private int _next;

        protected internal override void OnPhysicsStep()
        {
            for (int i = 0; i < perStep; i++)
            {
                var shot = pool!.Pop(new Vector2(5f + (_next++ % 130), 3f));
                shot.rigidbody2D.velocity = new Vector2(_next % 2 == 0 ? 8f : -8f, 0f);
            }
        }
    }

    /// <summary>Pushes its crate to and fro along the floor, as the hero's pushing state does.</summary>
    private sealed class Pusher : Component
    {
        public PushableObject? crate;
        private float _dir = 1f, _travelled;

        protected internal override void OnPhysicsStep()
        {
            if (crate is null || !crate.Grounded) return;
            crate.Move(new Vector2(_dir * 2f * Step, -0.01f));
            _travelled += 2f * Step;
            if (_travelled < 3f) return;
            _travelled = 0f;
            _dir = -_dir;
        }
    }

    /// <summary>Ticks its tree once per frame.</summary>
    private sealed class TreeTicker : Component
    {
        public RootNode? root;

        protected internal override void OnUpdate() => root?.Tick();
    }

    public void Run(BenchOutput output)
    {
        using var world = new World();
        var gun = Build(world);
        // Pools grown and movers settled; the physics library's contact pool and solver arrays grow until the walkers
        // have met in every way they will, which takes this level about a thousand steps.
        for (int i = 0; i < 1500; i++) world.Step(Step);

        output.Report("kit_step_us", Measure.MedianMicroseconds(() => world.Step(Step), samples: 301, warmup: 50));
        output.Report("kit_alloc_bytes", Measure.AllocatedBytesPerCall(() => world.Step(Step), count: 500, warmup: 100));

        // The same play with the gun silent: what is left once no pooled body is woken.
        gun.perStep = 0;
        output.Report("kit_alloc_bytes_no_bullets", Measure.AllocatedBytesPerCall(() => world.Step(Step), count: 500, warmup: 100));

        EnemyBench.Run(output);
        world.Dispose();

        // The hero alone, running and jumping through its animation controller: the cost of one physics step.
        using var hero = new HeroRun();
        output.Report("hero_step_us", Measure.MedianMicroseconds(hero.Frame, samples: 301, warmup: 50));
        output.Report("hero_alloc_bytes", Measure.AllocatedBytesPerCall(hero.Frame, count: 600, warmup: 100));
    }

    private static Gun Build(World world)
    {
        // A 150-cell floor with a raised ledge and two walls, all merged tile colliders.
        var level = SceneObject.Create("level");
        var map = level.AddComponent<TilemapCollider2D>();
        map.SetCells(150, 12, (x, y) => y == 0 || x == 0 || x == 149 || (y == 3 && x is > 40 and < 60), new Vector2(0f, -1f));

        for (int i = 0; i < 200; i++)
        {
            var o = SceneObject.Create("walker " + i);
            o.Layer = 1;
            o.Transform.Position = new Vector3(3f + (i * 0.7f) % 135f, 1f + (i % 3), 0f);
            o.AddComponent<RigidBody2D>();
            var capsule = o.AddComponent<CapsuleCollider2D>();
            capsule.size = new Vector2(0.5f, 1f);
            capsule.offset = new Vector2(0f, 0.5f);
            var mover = o.AddComponent<CharacterMover>();
            mover.groundedLayerMask = 1 << 0;
            var walker = o.AddComponent<Walker>();
            walker.mover = mover;
            walker.speed = 2f + (i % 5);
            var health = o.AddComponent<HealthComponent>();
            health.startingHealth = int.MaxValue;
            health.invulnerabilityDuration = 0.1f;
        }

        for (int i = 0; i < 50; i++)
        {
            var o = SceneObject.Create("spikes " + i);
            o.Transform.Position = new Vector3(3f + i * 2.7f, 0.5f, 0f);
            var dealer = o.AddComponent<DamageDealer>();
            dealer.offset = Vector2.Zero;
            dealer.size = new Vector2(1f, 1f);
            dealer.hittableLayers = 1 << 1;
        }

        // Level pieces: lifts over the floor, crates being pushed, checkpoints and interaction areas on the walkers' way.
        for (int i = 0; i < 10; i++) Lift(8f + i * 13f);
        for (int i = 0; i < 10; i++) PushedCrate(12f + i * 13f);
        for (int i = 0; i < 10; i++) Area("checkpoint", 5f + i * 13f, new Vector2(1f, 2f)).AddComponent<Checkpoint>();
        for (int i = 0; i < 10; i++) Area("lever", 10f + i * 13f, new Vector2(2f, 2f)).AddComponent<InteractionTrigger>().targetTag = "";
        SceneObject.Create("input").AddComponent<PlayerInput>();

        var template = SceneObject.Create("bullet");
        template.SetActive(false);
        var body = template.AddComponent<RigidBody2D>();
        body.gravityScale = 0f;
        body.bodyType = BodyType2D.Kinematic;
        template.AddComponent<SpriteRenderer>();
        var bulletDealer = template.AddComponent<DamageDealer>();
        bulletDealer.offset = Vector2.Zero;
        bulletDealer.size = new Vector2(0.2f, 0.2f);
        bulletDealer.hittableLayers = 1 << 5; // nothing on it: bullets fly their whole life
        var bullet = template.AddComponent<Bullet>();
        bullet.timeBeforeAutodestruct = 0.5f;
        bullet.destroyWhenOutOfView = false;
        bullet.damager = bulletDealer;
        var gun = SceneObject.Create("gun").AddComponent<Gun>();
        gun.pool = BulletPool.GetObjectPool(template, 600);

        // 1 root + 10 branches of 9 calls = 100 nodes under the root.
        int counter = 0;
        var root = BehaviourTree.Root();
        for (int b = 0; b < 10; b++)
        {
            int index = b;
            var branch = BehaviourTree.If(() => (counter & 1) == 0 || index % 2 == 0);
            for (int c = 0; c < 9; c++) branch.Add(BehaviourTree.Call(() => counter++));
            root.Add(branch);
        }
        SceneObject.Create("tree").AddComponent<TreeTicker>().root = root;
        world.Step(Step);
        return gun;
    }

    private static void Lift(float x)
    {
        var lift = SceneObject.Create("lift");
        lift.Transform.Position = new Vector3(x, 1.25f, 0f);
        lift.AddComponent<RigidBody2D>().bodyType = BodyType2D.Kinematic;
        lift.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.5f);
        var platform = lift.AddComponent<MovingPlatform>();
        platform.localNodes = new[] { Vector2.Zero, new Vector2(4f, 2f) };
        platform.speed = 1.5f;
        platform.waitTime = 0.5f;
    }

    private static void PushedCrate(float x)
    {
        var crate = SceneObject.Create("crate");
        crate.Transform.Position = new Vector3(x, 0.5f, 0f);
        crate.AddComponent<RigidBody2D>().freezeRotation = true;
        crate.AddComponent<BoxCollider2D>().size = Vector2.One;
        var pushable = crate.AddComponent<PushableObject>();
        crate.AddComponent<Pusher>().crate = pushable;
    }

    private static SceneObject Area(string name, float x, Vector2 size)
    {
        var area = SceneObject.Create(name);
        area.Transform.Position = new Vector3(x, 1f, 0f);
        var box = area.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        return area;
    }
}
