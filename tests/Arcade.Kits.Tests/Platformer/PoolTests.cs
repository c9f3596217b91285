/*
 * Checks that pools make their instances asleep, hand out sleepers in creation order, grow when
 * none is left and reuse what is returned. A typical test sets up a template and a pool, steps the
 * world once so that the pool fills, then pops records and watches whether they return. TestPool
 * and TestRecord write the pool's hooks to a shared journal, which makes their order testable. The
 * bullet tests cover lifetime, camera view, walls and damage; EffectsLog stands in for the effect
 * service. That service is a static, so it is cleared before and after each test.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Pools;
using Arcade.Tests.Shared;

namespace Arcade.Kits.Tests.Platformer;

public sealed class TestPool : ObjectPool<TestPool, TestRecord, Vector2>
{
    /// <summary>
    /// One list for the whole pool, so that the order of hooks across different records shows up as
    /// well.
    /// </summary>
    public readonly List<string> Journal = new();
}

public sealed class TestRecord : PooledObject<TestPool, TestRecord, Vector2>
{
    /// <summary>
    /// The count is read before the record joins the list, so the first record logs 0 and the
    /// second logs 1.
    /// </summary>
    protected internal override void SetReferences() => Pool.Journal.Add($"references {Pool.pool.Count}");

    public override void WakeUp(Vector2 info)
    {
        // IndexOf gives the record's place in creation order, which tells a reused record from a
        // new one.
        Pool.Journal.Add($"wake {Pool.pool.IndexOf(this)} at {info.X}");
        base.WakeUp(info);
    }

    public override void Sleep()
    {
        Pool.Journal.Add("sleep");
        base.Sleep();
    }
}

public class PoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no scene objects carry over from
    /// one test to the next.
    /// </summary>
    private readonly World _world = new();

    public PoolTests()
    {
        VisualEffects.Service = null;
    }

    public void Dispose()
    {
        VisualEffects.Service = null;
        _world.Dispose();
    }

    private static SceneObject Template(string name)
    {
        var t = SceneObject.Create(name);
        // Instances are expected to be active after a pop although the template is not, so waking
        // a record has to switch its object on.
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void An_object_pool_starts_asleep_hands_out_records_in_creation_order_grows_on_demand_and_reuses_returns()
    {
        var pool = SceneObject.Create("spawner").AddComponent<TestPool>();
        pool.template = Template("enemy");
        pool.initialPoolCount = 2;
        // The template and the count are set after AddComponent, so the pool can't fill before
        // this step; both have to be in place by then.
        _world.Step(0.02f);
        Assert.Equal(new[] { "references 0", "sleep", "references 1", "sleep" }, pool.Journal);
        Assert.All(pool.pool, r => Assert.True(r.InPool && !r.Instance.ActiveSelf && r.Instance.Transform.Parent == pool.Transform));

        pool.Journal.Clear();
        var a = pool.Pop(new Vector2(1f, 0f));
        var b = pool.Pop(new Vector2(2f, 0f));
        var c = pool.Pop(new Vector2(3f, 0f)); // none sleeps: a third is made
        // The third pop shows the path of a record made on demand: it gets its references, is put
        // to sleep like the initial ones, and then wakes.
        Assert.Equal(new[] { "wake 0 at 1", "wake 1 at 2", "references 2", "sleep", "wake 2 at 3" }, pool.Journal);
        Assert.Equal(new[] { a, b, c }, pool.pool);
        Assert.True(c.Instance.ActiveSelf && !c.InPool);

        b.ReturnToPool();
        Assert.True(b.InPool && !b.Instance.ActiveSelf);
        // Record b is the one sleeper among three, so the pop has to return it and the count stays
        // at 3.
        Assert.Same(b, pool.Pop(Vector2.Zero));
        Assert.Equal(3, pool.pool.Count);
    }

    /// <summary>
    /// A lifetime of 0 does not send the bullet back at the next step: the camera test relies on
    /// that for its inside bullet. Tests that need another setting change the template before
    /// asking for its pool.
    /// </summary>
    private static SceneObject BulletTemplate(float lifetime = 0f, bool outOfView = false)
    {
        var t = Template("bullet");
        var body = t.AddComponent<RigidBody2D>();
        // Without gravity a bullet keeps to the line its velocity gives it, so the positions in
        // the tests stay predictable.
        body.gravityScale = 0f;
        t.AddComponent<CircleCollider2D>().radius = 0.1f;
        t.AddComponent<SpriteRenderer>();
        var dealer = t.AddComponent<DamageDealer>();
        dealer.offset = Vector2.Zero;
        // The damage box is as wide as the collider: a radius of 0.1 makes a diameter of 0.2.
        dealer.size = new Vector2(0.2f, 0.2f);
        dealer.disableDamageAfterHit = true;
        var bullet = t.AddComponent<Bullet>();
        bullet.timeBeforeAutodestruct = lifetime;
        bullet.destroyWhenOutOfView = outOfView;
        bullet.damager = dealer;
        return t;
    }

    [Fact]
    public void There_is_one_bullet_pool_per_template_with_eight_bullets_and_a_bullet_is_taken_where_asked()
    {
        var template = BulletTemplate();
        var pool = BulletPool.GetObjectPool(template);
        Assert.Same(pool, BulletPool.GetObjectPool(template));
        // A second template with the same settings gets a pool of its own, so pools go by the
        // template object and not by its contents.
        Assert.NotSame(pool, BulletPool.GetObjectPool(BulletTemplate()));
        _world.Step(0.02f);
        Assert.Equal(8, pool.pool.Count);

        var shot = pool.Pop(new Vector2(4f, 2f));
        Assert.Same(pool.pool[0], shot);
        Assert.Equal(new Vector3(4f, 2f, 0f), shot.Instance.Transform.Position);
        Assert.NotNull(shot.rigidbody2D);
        Assert.NotNull(shot.spriteRenderer);
        Assert.False(shot.bullet.spriteOriginallyFacesLeft);
    }

    [Fact]
    public void A_bullet_goes_back_to_its_pool_when_its_lifetime_is_over()
    {
        var pool = BulletPool.GetObjectPool(BulletTemplate(lifetime: 0.1f));
        _world.Step(0.02f);
        var shot = pool.Pop(Vector2.Zero);
        // Four steps of 0.02 s make 0.08 s, still below the lifetime of 0.1 s; three more make
        // 0.14 s, past it. Neither check sits on the fifth step, where float rounding could decide
        // the result.
        for (int i = 0; i < 4; i++) _world.Step(0.02f);
        Assert.False(shot.InPool);
        for (int i = 0; i < 3; i++) _world.Step(0.02f);
        Assert.True(shot.InPool);
        Assert.False(shot.Instance.ActiveSelf);
    }

    [Fact]
    public void A_bullet_that_leaves_the_camera_view_goes_back_to_its_pool()
    {
        var cam = SceneObject.Create("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        var pool = BulletPool.GetObjectPool(BulletTemplate(outOfView: true));
        _world.Step(0.02f);
        var inside = pool.Pop(new Vector2(1f, 1f));
        // Both bullets share one pool and one step, so position is what separates them: x = 40 is
        // eight times the orthographic size away from the camera's axis.
        var outside = pool.Pop(new Vector2(40f, 0f));
        _world.Step(0.02f);
        Assert.False(inside.InPool);
        Assert.True(outside.InPool);
    }

    private sealed class EffectsLog : IVisualEffects
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// A hash can't be turned back into a name, so it is compared with the hash of the one name
        /// the tests expect; another hash is logged as its number.
        /// </summary>
        public void Trigger(int hash, Vector3 position, float startDelay, bool flip, Transform? parent, Tile? tileOverride)
            => Calls.Add($"{(hash == VisualEffects.StringToHash("BulletImpact") ? "BulletImpact" : hash.ToString())} at {position.X:0.#} tile {tileOverride?.Name ?? "none"}");
    }

    [Fact]
    public void A_bullet_hitting_a_wall_plays_the_impact_effect_with_the_tile_and_goes_back_to_its_pool()
    {
        var effects = new EffectsLog();
        VisualEffects.Service = effects;
        LevelBlocks.Block("wall", new Vector2(3f, 0f), new Vector2(1f, 4f)).AddComponent<SurfaceMarker>().tile = new Tile("stone", null);
        var pool = BulletPool.GetObjectPool(BulletTemplate());
        _world.Step(0.02f);
        var shot = pool.Pop(new Vector2(2f, 0f));
        shot.rigidbody2D.velocity = new Vector2(10f, 0f);
        // At speed 10 the bullet covers 0.2 per step, so ten steps could take it from x = 2 to x =
        // 4, past the wall's position at 3. The loop ends early once the bullet is back.
        for (int i = 0; i < 10 && !shot.InPool; i++) _world.Step(0.02f);

        Assert.True(shot.InPool);
        // Single also fails on a second effect, so one impact must not be reported twice.
        var call = Assert.Single(effects.Calls);
        Assert.EndsWith("tile stone", call);
        Assert.StartsWith("BulletImpact", call);
    }

    [Fact]
    public void An_effect_trigger_reaches_the_controller_the_provider_finds_when_none_is_set()
    {
        var effects = new EffectsLog();
        VisualEffects.Service = null;
        // With no service set, the trigger has to ask this provider for one.
        VisualEffects.Provider = () => effects;
        try
        {
            var o = SceneObject.Create("chest");
            o.Transform.Position = new Vector3(4f, 1f, 0f);
            var trigger = o.AddComponent<EffectTrigger>();
            trigger.effectName = "BulletImpact";
            trigger.offset = new Vector3(0.5f, 0f, 0f);
            trigger.Trigger();
            trigger.effectName = "";
            trigger.Trigger();
            // The trigger adds its offset to the object's position: 4 + 0.5 = 4.5.
            Assert.Equal(new[] { "BulletImpact at 4.5 tile none" }, effects.Calls);
        }
        finally
        {
            // Dispose clears the service but not the provider, so it is reset here, even when an
            // assertion throws.
            VisualEffects.Provider = null;
        }
    }

    [Fact]
    public void A_bullet_that_hits_goes_back_to_its_pool_and_hits_nothing_more_in_that_step()
    {
        var template = BulletTemplate();
        // Damage stays on after a hit, so going back to the pool is what has to stop the second
        // one.
        template.GetComponent<DamageDealer>()!.disableDamageAfterHit = false;
        // Around x = 0.25 a box 2 wide reaches from -0.75 to 1.25 and so covers both enemies, at 0
        // and 0.5.
        template.GetComponent<DamageDealer>()!.size = new Vector2(2f, 2f);
        var pool = BulletPool.GetObjectPool(template);
        var targets = new List<HealthComponent>();
        for (int i = 0; i < 2; i++)
        {
            var o = LevelBlocks.Block("enemy " + i, new Vector2(i * 0.5f, 0f), new Vector2(0.4f, 0.4f));
            var h = o.AddComponent<HealthComponent>();
            h.startingHealth = 3;
            targets.Add(h);
        }
        _world.Step(0.02f);
        var shot = pool.Pop(new Vector2(0.25f, 0f));
        _world.Step(0.02f);
        Assert.True(shot.InPool);
        // The two start with 6 health together. The sum is checked because the test leaves open
        // which enemy is hit first.
        Assert.Equal(5, targets[0].CurrentHealth + targets[1].CurrentHealth); // one hit, not two
    }

    [Fact]
    public void An_effect_pool_makes_its_instances_asleep_wakes_them_in_creation_order_and_grows()
    {
        var template = Template("puff");
        template.AddComponent<ParticleSystem>();
        var pool = SceneObject.Create("fx").AddComponent<EffectPool>();
        pool.template = template;
        _world.Step(0.02f);
        Assert.Equal(2, pool.Count);
        Assert.All(new[] { pool[0], pool[1] }, fx => Assert.True(fx.InPool && !fx.instance.ActiveSelf));

        var first = pool.Take();
        var second = pool.Take();
        var third = pool.Take();
        Assert.Equal(new[] { pool[0], pool[1], pool[2] }, new[] { first, second, third });
        Assert.True(first.instance.ActiveSelf);
        Assert.True(first.instance.GetComponent<ParticleSystem>()!.IsPlaying);

        first.SetPosition(new Vector3(1f, 2f, -1f));
        Assert.Equal(new Vector3(1f, 2f, -1f), first.transform.LocalPosition);
        pool.Put(second);
        Assert.False(second.instance.ActiveSelf);
        // Only the second instance sleeps at this point, so Take returns it instead of making a
        // fourth.
        Assert.Same(second, pool.Take());
    }

    [Fact]
    public void Effect_instances_order_by_expiry_in_a_priority_queue()
    {
        var template = Template("puff");
        var pool = SceneObject.Create("fx").AddComponent<EffectPool>();
        pool.template = template;
        var q = new MinHeap<EffectInstance>();
        float[] expiries = { 3f, 1f, 2f };
        foreach (var t in expiries)
        {
            // No step has run yet, so Take also has to work on a pool that has not had its first
            // update.
            var fx = pool.Take();
            fx.expiryTime = t;
            q.Push(fx);
        }
        // Array elements are evaluated from left to right, so the three pops happen in the order
        // written.
        Assert.Equal(new[] { 1f, 2f, 3f }, new[] { q.Pop().expiryTime, q.Pop().expiryTime, q.Pop().expiryTime });
    }
}
