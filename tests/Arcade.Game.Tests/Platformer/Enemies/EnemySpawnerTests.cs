/*
 * Pins down how many enemies a spawner keeps out at once, when the dead go back to the pool, when
 * replacements follow and what count is saved. Nearly every check starts from Spawner, which fills
 * in a switched-off object, switches it on and steps the world once, so the first wave is already
 * out. Tests then kill with Kill, move simulated time with RunFor and read the living and dying
 * through Out. Many checks sit just before and just after a deadline, so changing a delay means
 * working out the neighbouring run times again.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Enemies;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Persistence;
using static Arcade.Game.Tests.Platformer.EnemyRig;

namespace Arcade.Game.Tests.Platformer.Enemies;

public class EnemySpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no enemies, registry entries
    /// or elapsed time carry over through this field.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Seed = 11 });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A negative saved means that no record is loaded. Zero is a real saved count and is loaded.
    /// </summary>
    private EnemySpawner Spawner(int total, int concurrent, float spawnDelay = 0.5f, float removalDelay = 0.3f, int initialPool = 10,
        float spawnArea = 1f, int saved = -1, Action<EnemyBehaviour>? setUp = null)
    {
        // Gravity is off so that enemies stay at the height where they appear; setUp runs
        // afterwards and can override it.
        var template = EnemyTemplate(e => { e.gravity = 0f; setUp?.Invoke(e); });
        var o = SceneObject.Create("spawner");
        o.Transform.Position = new Vector3(4f, 2f, 0f);
        // The object stays off until the fields are set and any saved count is loaded, so the
        // spawner does not wake with default values and make the wrong first wave.
        o.SetActive(false);
        var s = o.AddComponent<EnemySpawner>();
        s.template = template;
        s.initialPoolCount = initialPool;
        s.totalEnemiesToBeSpawned = total;
        s.concurrentEnemiesToBeSpawned = concurrent;
        s.spawnDelay = spawnDelay;
        s.removalDelay = removalDelay;
        s.spawnArea = spawnArea;
        if (saved >= 0) s.LoadData(new DataRecord<int>(saved));
        o.SetActive(true);
        _world.Step(Dt);
        return s;
    }

    /// <summary>
    /// FindAll builds a new list, so a caller can kill enemies while looping over it. A dead enemy
    /// still counts as out until its removal delay ends.
    /// </summary>
    private static List<Enemy> Out(EnemySpawner s) => s.pool.FindAll(e => !e.InPool);

    /// <summary>
    /// The dealer stands at the enemy's own position and deals 99, enough to kill in one hit as
    /// long as the enemy is not invulnerable.
    /// </summary>
    private static void Kill(Enemy e) => e.damageable.TakeDamage(Dealer(e.Instance.Transform.Position, 99));

    /// <summary>
    /// Rounding rather than truncating keeps a floating-point quotient just under a whole number
    /// from losing a step.
    /// </summary>
    private void RunFor(float seconds) => Steps(_world, (int)MathF.Round(seconds / Dt));

    [Fact]
    public void Five_in_all_three_at_once_refills_each_death_after_the_removal_and_spawn_delays_until_exhausted()
    {
        var s = Spawner(total: 5, concurrent: 3);
        Assert.Equal(3, Out(s).Count);
        Assert.Equal(3, s.TotalSpawnedEnemyCount);
        Assert.Equal(3, s.CurrentSpawnedEnemyCount);

        // Taking the death as time 0, the enemy returns at 0.3 s and its replacement is due 0.5 s
        // later, at 0.8 s. The runs below stop at 0.28, 0.34, 0.80 and 0.86 s, on either side of
        // both moments.
        Kill(Out(s)[0]);
        RunFor(0.28f);
        Assert.Equal(3, Out(s).Count); // dead, not yet back
        RunFor(0.06f);
        Assert.Equal(2, Out(s).Count);
        Assert.True(s.IsRefilling);
        RunFor(0.46f);
        Assert.Equal(2, Out(s).Count);
        RunFor(0.06f);
        Assert.Equal(3, Out(s).Count);
        Assert.Equal(4, s.TotalSpawnedEnemyCount);
        Assert.False(s.IsRefilling);

        // The fifth comes after the next death; then the spawner is exhausted however many more die.
        Kill(Out(s)[0]);
        RunFor(1f);
        Assert.Equal(3, Out(s).Count);
        Assert.Equal(5, s.TotalSpawnedEnemyCount);
        // All five allowed enemies have been spawned, so these three deaths start no refill and
        // the live count falls to 0.
        foreach (var e in Out(s)) Kill(e);
        RunFor(1f);
        Assert.Equal(5, s.TotalSpawnedEnemyCount);
        Assert.Equal(0, s.CurrentSpawnedEnemyCount);
        Assert.Empty(Out(s));
        Assert.False(s.IsRefilling);
    }

    [Fact]
    public void A_reused_enemy_s_death_allocates_nothing_and_it_still_comes_back_after_the_removal_delay()
    {
        // A pool of one forces the same enemy to be used again, which the reuse check below relies
        // on.
        var s = Spawner(total: 3, concurrent: 1, initialPool: 1);
        var enemy = Out(s)[0];
        // One full death and return happens before measuring, so work done only on an enemy's
        // first death is not counted.
        Kill(enemy);
        RunFor(1f);
        Assert.Same(enemy, Out(s)[0]);

        // The dealer is built before the counter is read, because creating it allocates memory
        // itself.
        var dealer = Dealer(enemy.Instance.Transform.Position, 99);
        long before = GC.GetAllocatedBytesForCurrentThread();
        enemy.damageable.TakeDamage(dealer);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        // The same 0.3 s removal delay is bracketed here, at 0.28 s and 0.34 s, to show that the
        // allocation-free death still schedules the return.
        RunFor(0.28f);
        Assert.Single(Out(s));
        RunFor(0.06f);
        Assert.Empty(Out(s));
    }

    [Theory]
    [InlineData(0f, 3f, true)]    // no hold: on time, beside the hero
    [InlineData(10f, 3f, false)]  // the hero close: held back
    [InlineData(10f, 12f, true)]  // the hero far enough: on time
    public void A_refill_waits_while_the_hero_is_within_the_hold_distance(float hold, float heroDistance, bool onTime)
    {
        var hero = SceneObject.Create("hero");
        // The spawner stands at x = 4, so heroDistance is exactly the gap between the two.
        hero.Transform.Position = new Vector3(4f + heroDistance, 2f, 0f);
        // Only there to be found as the player's hero; it plays no part.
        hero.AddComponent<Arcade.Game.Platformer.Hero.PlayerCharacter>().Enabled = false;
        var s = Spawner(total: 5, concurrent: 1, spawnDelay: 0.5f, removalDelay: 0f);
        // Set after the first wave is out, so the hold affects the refill alone.
        s.holdWhileHeroWithin = hold;
        Kill(Out(s)[0]);
        // The refill is due about 0.5 s after the death, so 1.5 s leaves a wide margin: an empty
        // yard then means it was held back, not late.
        RunFor(1.5f);
        Assert.Equal(onTime ? 1 : 0, Out(s).Count);
        // The hero is now 36 units away, outside the hold of 10. The held enemy arrives within 0.2
        // s, less than the 0.5 s spawn delay, so the delay is not served a second time. In the
        // on-time cases the limit of one keeps the count unchanged.
        hero.Transform.Position = new Vector3(40f, 2f, 0f);
        RunFor(0.2f);
        Assert.Single(Out(s));
    }

    [Fact]
    public void With_four_saved_one_enemy_comes_and_the_count_still_adds_the_configured_three()
    {
        var s = Spawner(total: 5, concurrent: 3, saved: 4);
        Assert.Single(Out(s));
        // One enemy came out, min(5 - 4, 3) = 1, yet the total rises by the configured three: 4 +
        // 3 = 7. As 7 is past the limit of 5, the death below brings no replacement.
        Assert.Equal(7, s.TotalSpawnedEnemyCount);
        Kill(Out(s)[0]);
        RunFor(2f);
        Assert.Empty(Out(s));
        Assert.Equal(7, s.TotalSpawnedEnemyCount);
    }

    [Fact]
    public void A_saved_total_past_the_limit_spawns_nothing_and_keeps_the_negative_live_count()
    {
        var s = Spawner(total: 5, concurrent: 3, saved: 9);
        Assert.Empty(Out(s));
        Assert.Equal(-4, s.CurrentSpawnedEnemyCount); // min(5 - 9, 3)
    }

    [Fact]
    public void Two_deaths_within_one_spawn_delay_run_one_refill_that_makes_one_enemy_per_delay()
    {
        // With no removal delay both bodies go back almost at once, and a single refill makes
        // enemies at about 0.5 s and 1.0 s. The checks at 0.3, 0.8 and 1.3 s therefore see one,
        // two and three out, and the total ends at 3 + 2 = 5.
        var s = Spawner(total: 10, concurrent: 3, spawnDelay: 0.5f, removalDelay: 0f);
        var two = Out(s);
        Kill(two[0]);
        Kill(two[1]);
        RunFor(0.3f);
        Assert.Single(Out(s));
        Assert.True(s.IsRefilling);
        RunFor(0.5f);
        Assert.Equal(2, Out(s).Count);
        RunFor(0.5f);
        Assert.Equal(3, Out(s).Count);
        Assert.False(s.IsRefilling);
        Assert.Equal(5, s.TotalSpawnedEnemyCount);
    }

    [Fact]
    public void More_at_once_than_the_initial_pool_grows_the_pool()
    {
        var s = Spawner(total: 6, concurrent: 5, initialPool: 2);
        // The pool starts with two records and gains just the three that were missing.
        Assert.Equal(5, s.pool.Count);
        Assert.Equal(5, Out(s).Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Enemies_appear_on_the_spawn_line_centred_on_the_spawner(float area)
    {
        var s = Spawner(total: 8, concurrent: 8, spawnArea: area);
        foreach (var e in Out(s))
        {
            var p = e.Instance.Transform.Position;
            Assert.Equal(2f, p.Y, 4);
            // A width of 3 centred on x = 4 gives 2.5 to 5.5, and a width of 0 gives 4 alone; the
            // small margin absorbs float rounding.
            Assert.InRange(p.X, 4f - area / 2f - 1e-4f, 4f + area / 2f + 1e-4f);
        }
        // Staying in range would also hold if all eight stood on one spot, so a positive width
        // must also show at least two different positions.
        if (area > 0f) Assert.True(Out(s).Select(e => e.Instance.Transform.Position.X).Distinct().Count() > 1);
    }

    [Fact]
    public void A_woken_enemy_is_whole_vulnerable_harmful_still_with_its_melee_area_hidden_and_its_own_colour()
    {
        SceneObject? bite = null;
        var s = Spawner(total: 10, concurrent: 1, removalDelay: 0.1f, spawnDelay: 0.1f, setUp: e =>
        {
            e.flickeringDuration = 0.02f;
            bite = SceneObject.Create("bite", e.Transform);
            e.meleeDamager = bite.AddComponent<DamageDealer>();
        });
        var first = Out(s)[0];
        var behaviour = first.enemyBehaviour;
        var sprite = behaviour.GetComponent<SpriteRenderer>()!;
        // The long invulnerability keeps the sprite in its faded flicker state after a light hit.
        // Seeing alpha 0.2 here gives the colour check at the end something to prove.
        first.damageable.invulnerabilityDuration = 5f;
        first.damageable.TakeDamage(Dealer(first.Instance.Transform.Position + Vector3.UnitX, 1));
        Assert.Equal(0.2f, sprite.color.a, 3);
        // While invulnerable the enemy would ignore the killing blow, so the five seconds are cut
        // short first.
        first.damageable.DisableInvulnerability();
        Kill(first);
        // Movement, an attack and disabled contact damage are left on the dead body on purpose;
        // waking has to undo each of them.
        behaviour.SetMoveVector(new Vector2(3f, 1f));
        behaviour.StartAttack();
        behaviour.DisableDamage();
        // Removal and spawn take 0.1 s each, so the replacement is out well before 0.5 s.
        RunFor(0.5f);

        var again = Assert.Single(Out(s));
        // The checks below mean something only if this is the very enemy that was dirtied above,
        // not another record from the pool.
        Assert.Same(first, again);
        Assert.False(again.enemyBehaviour.IsDead);
        Assert.Equal(again.damageable.startingHealth, again.damageable.CurrentHealth);
        Assert.False(again.damageable.IsInvulnerable);
        Assert.True(again.enemyBehaviour.contactDamager!.CanDamage);
        Assert.Equal(Vector3.Zero, again.enemyBehaviour.moveVector);
        Assert.False(again.enemyBehaviour.meleeDamager!.SceneObject.ActiveSelf);
        Assert.Equal(behaviour.OriginalColor, sprite.color);
        Assert.True(behaviour.GetComponent<Arcade.Engine.Physics2D.CapsuleCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_sleeping_enemy_cannot_be_damaged()
    {
        // A limit of zero keeps the whole pool asleep, so its first record can be examined before
        // it is ever woken.
        var s = Spawner(total: 1, concurrent: 0);
        var asleep = s.pool[0];
        Assert.False(asleep.Instance.ActiveSelf);
        Assert.True(asleep.damageable.IsInvulnerable);
    }

    [Fact]
    public void Only_the_spawner_component_switched_off_and_on_while_it_refills_keeps_one_refill_and_the_concurrent_limit()
    {
        var s = Spawner(total: 10, concurrent: 2, spawnDelay: 0.5f, removalDelay: 0f);
        Kill(Out(s)[0]);
        RunFor(0.1f);
        // Only the component is switched off while its object stays active, so the running refill
        // continues. Switching off the whole object, as in the next test, stops it.
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsRefilling);
        RunFor(0.2f);
        Kill(Out(s)[0]); // returns while the first refill still waits
        // Two seconds are sampled in 0.05 s slices, because a second refill running beside the
        // first could push the count above two only briefly.
        for (int i = 0; i < 40; i++)
        {
            RunFor(0.05f);
            Assert.InRange(Out(s).Count, 0, 2);
        }
        Assert.Equal(2, Out(s).Count);
    }

    [Fact]
    public void A_spawner_switched_off_while_it_waits_to_refill_refills_again_after_the_next_return()
    {
        var s = Spawner(total: 10, concurrent: 2, spawnDelay: 0.5f, removalDelay: 0f);
        var out0 = Out(s);
        Kill(out0[0]);
        RunFor(0.1f);
        Assert.True(s.IsRefilling);
        // Deactivating the object ends the refill and clears IsRefilling. Reactivating does not
        // resume it; only another enemy's return starts a new one.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsRefilling);
        s.SceneObject.SetActive(true);
        RunFor(1f);
        Assert.Single(Out(s)); // the stopped routine made nothing
        Kill(Out(s)[0]);
        RunFor(0.1f);
        Assert.True(s.IsRefilling);
        // Two enemies are missing by now and each takes one 0.5 s delay, so about 1.0 s is needed;
        // 1.3 s have passed since the death.
        RunFor(1.2f);
        Assert.Equal(2, Out(s).Count);
    }

    [Fact]
    public void The_spawned_count_goes_through_the_registry_and_a_record_of_another_kind_is_refused()
    {
        var s = Spawner(total: 5, concurrent: 2);
        var registry = PersistentDataRegistry.Instance;
        Assert.True(registry.IsRegistered(s));
        s.SetDataSettings("meadow-spawner", PersistenceType.ReadWrite);
        registry.Save(s);
        Assert.True(registry.TryGetRecord("meadow-spawner", out var record));
        Assert.Equal(2, ((DataRecord<int>)record).value);
        // The count is overwritten with 4 first, so that reading 2 after Load shows the value came
        // from the registry's record.
        s.LoadData(new DataRecord<int>(4));
        Assert.True(registry.Load(s));
        Assert.Equal(2, s.TotalSpawnedEnemyCount);
        // The failed cast must leave the count as it was, which the next check confirms.
        Assert.Throws<InvalidCastException>(() => s.LoadData(new DataRecord<string>("x")));
        Assert.Equal(2, s.TotalSpawnedEnemyCount);
        s.SceneObject.SetActive(false);
        Assert.False(registry.IsRegistered(s));
    }
}
