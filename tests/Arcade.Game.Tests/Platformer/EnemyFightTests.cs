/*
 * Plays whole fights with the game's real content, from the first sighting to the return of a
 * replacement enemy. The constructor validates and builds the level and gives its tile colliders
 * the ground layer. Each test then advances with RunUntil, which stops at a condition or a time
 * limit. The stages of a test build on one another: health, positions and living enemies carry
 * over, so a stage often resets the hero's health before looking for new damage. Both tests end by
 * requiring that no error was logged.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Content;
using Arcade.Engine.Levels;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;
using Arcade.Game.Platformer.Effects;
using Arcade.Game.Platformer.Enemies;
using Arcade.Kits.Platformer.Characters;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Pools;
using static Arcade.Game.Tests.Platformer.EnemyRig;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The shipped walker and spitter, from the spawners of the enemy yard level, against a standing hero with a
/// melee hit area and a gun held by the test, and against the shipped hero played with the keys.</summary>
public class EnemyFightTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 21 });
    private readonly Level _level;

    public EnemyFightTests()
    {
        var library = ShippedContent();
        library.RegisterWith(_world);
        var problems = library.LevelErrors("levels/EnemyYard.tmj");
        // Stopping here with the joined messages names the content problem, instead of letting it
        // surface later as a missing object.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var root = library.BuildLevel("levels/EnemyYard.tmj");
        _level = root.GetComponent<Level>()!;
        var colliders = new List<TilemapCollider2D>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        // Inactive colliders are included as well, and the layer is set before the level joins the
        // world. The gun's hit mask below also relies on this layer.
        foreach (var c in colliders) c.SceneObject.Layer = GroundLayer;
        _world.AddObject(root);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The name must match an object in the level that carries a spawner; otherwise this throws a
    /// null reference.
    /// </summary>
    private static EnemySpawner Spawner(Level level, string name) => level.FindObject(name)!.GetComponent<EnemySpawner>()!;

    private static List<Enemy> Out(EnemySpawner s) => s.pool.FindAll(e => !e.InPool);

    /// <summary>
    /// The condition is tested before each step and once more after the last. One that already
    /// holds costs no time, and one met on the final step still counts.
    /// </summary>
    private bool RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            if (done()) return true;
            _world.Step(Dt);
        }
        return done();
    }

    /// <summary>
    /// The hit area is a child of the hero and follows it. With no sideways offset and the sprite's
    /// facing ignored, it reaches equally far left and right. It starts disabled, so the walkers
    /// get their chance to hurt the hero first.
    /// </summary>
    private static DamageDealer Melee(HealthComponent hero)
    {
        var o = SceneObject.Create("melee", hero.Transform);
        o.Transform.LocalPosition = Vector3.Zero;
        var d = o.AddComponent<DamageDealer>();
        d.offset = new Vector2(0f, 0.5f);
        d.size = new Vector2(2.6f, 1f);
        d.offsetBasedOnSpriteFacing = false;
        d.hittableLayers = 1 << EnemyLayer;
        d.DisableDamage();
        return d;
    }

    private static BulletPool Gun()
    {
        var t = SceneObject.Create("hero shot");
        // This object is only the pattern that the pool works from, so it stays inactive and does
        // not fly or hit anything itself.
        t.SetActive(false);
        t.Layer = HeroLayer;
        t.AddComponent<RigidBody2D>().gravityScale = 0f;
        t.AddComponent<CircleCollider2D>().isTrigger = true;
        t.AddComponent<SpriteRenderer>();
        var dealer = t.AddComponent<DamageDealer>();
        dealer.offset = Vector2.Zero;
        dealer.size = new Vector2(0.3f, 0.3f);
        // Each shot can hurt once, even if it overlaps the enemy for several steps.
        dealer.disableDamageAfterHit = true;
        dealer.hittableLayers = (1 << EnemyLayer) | (1 << GroundLayer);
        var bullet = t.AddComponent<Bullet>();
        bullet.damager = dealer;
        // With the view check off, a shot's lifetime does not depend on a camera; the two-second
        // timer limits it.
        bullet.destroyWhenOutOfView = false;
        bullet.timeBeforeAutodestruct = 2f;
        return BulletPool.GetObjectPool(t);
    }

    [Fact]
    public void Walkers_and_a_spitter_spot_chase_and_hurt_the_hero_die_to_its_blade_and_gun_go_back_to_their_pools_and_come_again()
    {
        var start = _level.FindObject("HeroStart")!.Transform.Position;
        var hero = Hero(start + new Vector3(11f, 0f, 0f));
        // Bites and globs must not kill the hero in the middle of the fight, and this large value
        // is also what the damage checks compare against.
        hero.startingHealth = 1000;
        hero.invulnerabilityDuration = 0.3f;
        _world.Step(Dt);
        _world.Step(Dt);

        var walkers = Spawner(_level, "WalkerSpawnerWest");
        Assert.Equal(2, Out(walkers).Count);
        // The range is 10 plus or minus 1.6, so it follows the spawner's place and width in the
        // level.
        Assert.All(Out(walkers), e => Assert.InRange(e.Instance.Transform.Position.X, 8.4f, 11.6f));

        // Spotted, chased, bitten.
        Assert.True(RunUntil(() => Out(walkers).Exists(e => e.enemyBehaviour.Target == hero.Transform), 20f), "no walker spotted the hero");
        // The hunter is fixed here, so the stages below follow this one enemy through chase,
        // death, pool and return.
        var hunter = Out(walkers).Find(e => e.enemyBehaviour.Target == hero.Transform)!;
        var animator = hunter.enemyBehaviour.GetComponent<AnimationController>()!;
        Assert.True(RunUntil(() => animator.IsInState(0, "RunToTarget"), 2f), "the walker did not chase");
        Assert.True(RunUntil(() => hero.CurrentHealth < hero.startingHealth, 10f), "the walker never hurt the hero");

        // The blade kills it; it vanishes, goes back to the pool and the spawner sends one again.
        var melee = Melee(hero);
        melee.EnableDamage();
        Assert.True(RunUntil(() => hunter.enemyBehaviour.IsDead, 10f), "the blade did not kill the walker");
        // The blade goes off as soon as the hunter is dead, so it does not also cut down the
        // replacements that are awaited next.
        melee.DisableDamage();
        Assert.True(RunUntil(() => hunter.InPool, 3f), "the dead walker did not go back to its pool");
        // (The blade may have caught the other walker too.)
        int left = Out(walkers).Count;
        Assert.InRange(left, 0, 1);
        Assert.True(RunUntil(() => Out(walkers).Count == 2, 8f), "no new walker came");
        // Two came at the start and 2 - left were replaced, which gives 4 - left: three if the
        // other walker survived, four if the blade caught both.
        Assert.Equal(4 - left, walkers.TotalSpawnedEnemyCount);
        Assert.Contains(hunter, Out(walkers)); // the pool reuses the first free record

        // The spitter lobs globs at the hero on its ledge; the gun kills it and it grows back.
        var spitters = Spawner(_level, "SpitterSpawner");
        var spitter = Assert.Single(Out(spitters));
        var spot = spitter.Instance.Transform.Position;
        // The hero moves level with the spitter and 3.5 units to its left, and its health is
        // refilled so that the next loss can be told from the walker's bites.
        hero.Transform.Position = new Vector3(spot.X - 3.5f, spot.Y, 0f);
        hero.SetHealth(hero.startingHealth);
        Assert.True(RunUntil(() => spitter.enemyBehaviour.Target == hero.Transform, 3f), "the spitter did not spot the hero");
        // The shot is confirmed first, by a glob out of the spitter's own pool, so that a failure
        // tells "never shot" from "shot but missed".
        Assert.True(RunUntil(() => spitter.enemyBehaviour.BulletPool!.pool.Exists(b => !b.InPool), 5f), "the spitter never shot");
        Assert.True(RunUntil(() => hero.CurrentHealth < hero.startingHealth, 5f), "no glob hit the hero");

        var gun = Gun();
        // At most 40 shots, 0.3 s apart, give the gun about 12 s to finish the job.
        for (int shot = 0; shot < 40 && !spitter.enemyBehaviour.IsDead; shot++)
        {
            var b = gun.Pop(new Vector2(hero.Transform.Position.X + 0.4f, spot.Y + 0.6f));
            // The shot starts 3.1 units from the spitter's centre, and at 12 units per second it
            // covers that in about 0.26 s, inside the 0.3 s run below.
            b.rigidbody2D.velocity = new Vector2(12f, 0f);
            // A condition that is never true makes this a plain wait.
            RunUntil(() => false, 0.3f);
            // Rooted: a hit's knock-back ends with the flinch instead of sliding the pod off its ledge.
            Assert.InRange(spitter.Instance.Transform.Position.X, spot.X - 1.2f, spot.X + 1.2f);
        }
        Assert.True(spitter.enemyBehaviour.IsDead, "the gun did not kill the spitter");
        Assert.True(RunUntil(() => spitter.InPool, 3f), "the dead spitter did not go back to its pool");
        Assert.True(RunUntil(() => Out(spitters).Count == 1, 7f), "no new spitter came");
        Assert.Equal(2, spitters.TotalSpawnedEnemyCount);
        var again = Out(spitters)[0].Instance.Transform.Position;
        // The replacement must grow on the same spot: x is compared to four decimals, y only to
        // one.
        Assert.Equal(spot.X, again.X, 4);
        Assert.Equal(spot.Y, again.Y, 1);

        // Hits and deaths played their effects through the controller made from its stored template.
        Assert.NotNull(VFXController.Instance);
        // A fault can log the same line every frame, so repeats are dropped to keep the failure
        // message readable.
        var errors = _world.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct().ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>The shipped hero, played with the keys: it stands in a walker's path and is hurt, then goes up to the
    /// spitter's ledge and shoots it with its gun.</summary>
    [Fact]
    public void The_shipped_hero_is_spotted_chased_and_hurt_by_a_walker_and_shoots_the_spitter_dead()
    {
        // Key events go in through the game's own input system, so the hero's normal controls are
        // exercised.
        var feed = Arcade.Engine.Input.GameInput.System.Feed;
        var template = Templates.Find("Platformer/Hero")!;
        var o = SceneObject.Spawn(template, new Vector3(15f, 2.02f, 0f), Quaternion.Identity);
        var hero = o.GetComponent<Arcade.Game.Platformer.Hero.PlayerCharacter>()!;
        var health = o.GetComponent<HealthComponent>()!;
        health.startingHealth = 1000;
        _world.Step(Dt);
        // Confirms that the spawned hero is the one registered as the player before the enemies
        // start looking for it.
        Assert.Same(hero, Arcade.Game.Platformer.Hero.PlayerCharacter.PlayerInstance);

        var walkers = Spawner(_level, "WalkerSpawnerWest");
        Assert.True(RunUntil(() => Out(walkers).Exists(e => e.enemyBehaviour.Target == hero.Transform), 20f), "no walker spotted the hero");
        var hunter = Out(walkers).Find(e => e.enemyBehaviour.Target == hero.Transform)!;
        Assert.True(RunUntil(() => hunter.enemyBehaviour.GetComponent<AnimationController>()!.IsInState(0, "RunToTarget"), 2f), "the walker did not chase");
        Assert.True(RunUntil(() => health.CurrentHealth < health.startingHealth, 10f), "the walker never hurt the hero");

        // Up on the spitter's ledge, facing it, the gun held down.
        var spitters = Spawner(_level, "SpitterSpawner");
        var spitter = Assert.Single(Out(spitters));
        var spot = spitter.Instance.Transform.Position;
        health.SetHealth(health.startingHealth);
        // The hero is placed 3 units to the left of the spitter and a hair above its height,
        // through the mover that controls it.
        o.GetComponent<CharacterMover>()!.Teleport(new Vector2(spot.X - 3f, spot.Y + 0.02f));
        // One step with the key down turns the hero right, towards the spitter; releasing it at
        // once keeps it from walking on.
        feed.KeyDown(Arcade.Engine.Input.KeyCode.D);
        _world.Step(Dt);
        feed.KeyUp(Arcade.Engine.Input.KeyCode.D);
        Assert.True(RunUntil(() => spitter.enemyBehaviour.Target == hero.Transform, 3f), "the spitter did not spot the hero");
        // The key stays down through the whole wait, so the hero goes on firing until the spitter
        // is dead or 8 s have passed.
        feed.KeyDown(Arcade.Engine.Input.KeyCode.O);
        Assert.True(RunUntil(() => spitter.enemyBehaviour.IsDead, 8f), "the gun did not kill the spitter");
        feed.KeyUp(Arcade.Engine.Input.KeyCode.O);
        Assert.True(RunUntil(() => spitter.InPool, 3f), "the dead spitter did not go back to its pool");
        Assert.True(RunUntil(() => Out(spitters).Count == 1, 7f), "no new spitter came");

        var errors = _world.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct().ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
