using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Bench;

/// <summary>2D physics: a character motor's move, a circle cast, a step of 500 awake dynamic bodies, and the
/// garbage a steady step makes.</summary>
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
            float dir = 1f;
            double moveUs = Measure.MedianMicroseconds(() =>
            {
                for (int i = 0; i < 100; i++)
                {
                    motor.Move(new Vector2(0.15f * dir, -0.06f));
                    if (motor.HitWall) dir = -dir;
                }
            }, samples: 101, warmup: 10) / 100;
            output.Report("mover2d_move_us", moveUs);

            var origin = new Vector2(0f, 1f);
            double castUs = Measure.MedianMicroseconds(() =>
            {
                for (int i = 0; i < 100; i++)
                {
                    Physics2DQueries.CircleCast(origin, 0.25f, new Vector2(MathF.Cos(i), MathF.Sin(i)), 12f, -1, out _);
                }
            }, samples: 101, warmup: 10) / 100;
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
