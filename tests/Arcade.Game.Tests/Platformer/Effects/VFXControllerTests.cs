/*
 * Drives VFXController inside a small world stepped by hand, to pin when effects start, expire,
 * flip, follow and pick a tile variant. A controller test builds VFX entries with Fx, passes them
 * to Controller and steps once so that the pools stand ready, then calls Trigger and reads the
 * result back through the pool of the same VFX object. An instance counts as playing while its
 * InPool is false. World time moves only in _world.Step, so lifetimes and delays are measured in
 * frames of Dt.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;
using Arcade.Game.Platformer.Effects;
using Arcade.Kits.Platformer.Pools;

namespace Arcade.Game.Tests.Platformer.Effects;

public class VFXControllerTests : IDisposable
{
    private const float Dt = 0.02f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own world, which
    /// Dispose ends. The helpers create scene objects without naming a world and so need this one
    /// alive.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Seed = 5 });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object's name becomes the key that Trigger looks up. The template is switched off before
    /// the particle system goes on, and playOnCreation is cleared, so it does not play by itself
    /// and only pooled instances count.
    /// </summary>
    private static SceneObject EffectTemplate(string name)
    {
        var t = SceneObject.Create(name);
        t.SetActive(false);
        t.AddComponent<ParticleSystem>().playOnCreation = false;
        return t;
    }

    /// <summary>
    /// The component is added while the object is inactive, so that vfxConfig is in place before
    /// activation sets the controller up.
    /// </summary>
    private static VFXController Controller(params VFX[] config)
    {
        var o = SceneObject.Create("VFXController");
        o.SetActive(false);
        o.AddComponent<VFXController>().vfxConfig = config;
        o.SetActive(true);
        return o.GetComponent<VFXController>()!;
    }

    /// <summary>
    /// The caller keeps the returned object, because the controller fills in its pool and the tests
    /// read that pool through the same reference.
    /// </summary>
    private static VFX Fx(string name, float lifetime = 1f, params VFXOverride[] overrides)
        => new() { template = EffectTemplate(name), lifetime = lifetime, vfxOverride = overrides };

    private static List<EffectInstance> Playing(VFX vfx)
    {
        var list = new List<EffectInstance>();
        for (int i = 0; i < vfx.pool!.Count; i++) if (!vfx.pool[i].InPool) list.Add(vfx.pool[i]);
        return list;
    }

    private int Errors(string text) => _world.LogBook.Memory.Lines.Count(l => l.Level == LogLevel.Error && l.Text == text);

    [Fact]
    public void An_unknown_name_logs_the_error_once_per_call_and_plays_or_queues_nothing()
    {
        var dust = Fx("DustPuff");
        var c = Controller(dust);
        _world.Step(Dt);
        c.Trigger("Nothing", Vector3.Zero);
        // The delay would put a known effect in the queue. The name is checked at the call
        // instead, so this one also logs at once and leaves PendingCount at 0.
        c.Trigger("Nothing", Vector3.Zero, startDelay: 1f);
        Assert.Equal(2, Errors(VFXController.MissingEffectMessage));
        Assert.Equal(0, c.RunningCount);
        Assert.Equal(0, c.PendingCount);
        Assert.Empty(Playing(dust));
    }

    [Fact]
    public void An_effect_plays_at_once_where_asked_and_sleeps_again_when_its_lifetime_is_over()
    {
        var dust = Fx("DustPuff", lifetime: 0.5f);
        var c = Controller(dust);
        _world.Step(Dt);
        Assert.Equal(3, dust.pool!.Count); // made ready with the controller
        c.Trigger("DustPuff", new Vector3(3f, 1f, 0f), startDelay: -1f);
        var fx = Assert.Single(Playing(dust));
        Assert.True(fx.instance.ActiveSelf);
        Assert.Equal(new Vector3(3f, 1f, 0f), fx.transform.Position);
        Assert.Equal(Vector3.One, fx.transform.LocalScale);
        // 24 steps make 0.48 s, just short of the 0.5 s lifetime; the two after them reach 0.52 s.
        // The frame at 0.50 s is left unchecked, as summed floats may fall on either side of it.
        for (int i = 0; i < 24; i++) _world.Step(Dt);
        Assert.Single(Playing(dust));
        for (int i = 0; i < 2; i++) _world.Step(Dt);
        Assert.Empty(Playing(dust));
        Assert.False(fx.instance.ActiveSelf);
    }

    [Fact]
    public void A_delayed_effect_starts_at_the_first_update_that_reaches_its_start_time()
    {
        var dust = Fx("DustPuff");
        var c = Controller(dust);
        _world.Step(Dt);
        float asked = Clock.Time;
        c.Trigger("DustPuff", Vector3.Zero, startDelay: 0.1f);
        Assert.Equal(1, c.PendingCount);
        // A negative value means not started yet. If 20 frames (0.4 s) pass without a start it
        // stays -1, and the range check below fails.
        float started = -1f;
        for (int i = 0; i < 20 && started < 0f; i++)
        {
            _world.Step(Dt);
            if (Playing(dust).Count == 1) started = Clock.Time;
        }
        // 0.1 s is five frames, so the start is due at the fifth or, through rounding, the sixth.
        // The lower bound gives way by 1e-4 for float error and the upper one by a single frame.
        Assert.InRange(started - asked, 0.1f - 1e-4f, 0.1f + Dt);
        Assert.Equal(0, c.PendingCount);
    }

    [Fact]
    public void While_time_stands_still_nothing_expires_and_nothing_delayed_starts()
    {
        var dust = Fx("DustPuff", lifetime: 0.1f);
        var spark = Fx("HitSparks");
        var c = Controller(dust, spark);
        _world.Step(Dt);
        c.Trigger("DustPuff", Vector3.Zero);
        c.Trigger("HitSparks", Vector3.Zero, startDelay: 0.05f);
        Clock.Scale = 0f;
        for (int i = 0; i < 50; i++) _world.Step(Dt);
        Assert.Single(Playing(dust));
        Assert.Empty(Playing(spark));
        Clock.Scale = 1f;
        // Ten steps give 0.2 s: past the 0.1 s lifetime and the 0.05 s delay, but well inside the
        // sparks' default lifetime of 1 s, so the two effects swap roles.
        for (int i = 0; i < 10; i++) _world.Step(Dt);
        Assert.Empty(Playing(dust));
        Assert.Single(Playing(spark));
    }

    [Fact]
    public void A_flipped_effect_is_mirrored_and_a_followed_transform_carries_it_until_it_is_destroyed()
    {
        var dust = Fx("DustPuff", lifetime: 5f);
        var c = Controller(dust);
        var runner = SceneObject.Create("runner");
        _world.Step(Dt);
        c.Trigger("DustPuff", Vector3.Zero, 0f, flip: true, parent: runner.Transform);
        var fx = Assert.Single(Playing(dust));
        Assert.Equal(new Vector3(-1f, 1f, 1f), fx.transform.LocalScale);
        runner.Transform.Position = new Vector3(4f, 2f, 0f);
        _world.Step(Dt);
        Assert.Equal(new Vector3(4f, 2f, 0f), fx.transform.Position);
        SceneObject.Destroy(runner);
        _world.Step(Dt);
        _world.Step(Dt);
        Assert.Equal(new Vector3(4f, 2f, 0f), fx.transform.Position);
    }

    [Fact]
    public void A_tile_with_a_variant_plays_the_variant_by_tile_or_surface_and_any_other_tile_the_effect_itself()
    {
        var grass = new Tile("grass", null) { Surface = "grass" };
        var plank = new Tile("plank", null) { Surface = "wood" };
        var metal = new Tile("metal", null) { Surface = "metal" };
        var dust = Fx("DustPuff", 1f,
            new VFXOverride { tile = grass, template = EffectTemplate("DustPuffGrass") },
            new VFXOverride { surface = "wood", template = EffectTemplate("DustPuffWood") });
        var c = Controller(dust);
        _world.Step(Dt);

        var names = new List<string>();
        // The flipped grass still resolves to the grass variant, plank is matched by its surface
        // alone, and metal and null match no override and fall back to the effect's own template.
        foreach (var tile in new Tile?[] { grass, grass.Flipped(true, false, false), plank, metal, null })
        {
            names.Add(PoolThatPlays(c, () => c.Trigger("DustPuff", Vector3.Zero, 0f, false, null, tile)));
        }
        Assert.Equal(new[] { "DustPuffGrass", "DustPuffGrass", "DustPuffWood", "DustPuff", "DustPuff" }, names);
        Assert.Equal(2, c.Transform.Children.Count(t => t.SceneObject.Name == "vfxOverride"));
    }

    // The template name of the one pool under the controller that has one more instance playing after the trigger.
    private static string PoolThatPlays(VFXController c, Action trigger)
    {
        var pools = new List<EffectPool>();
        c.SceneObject.GetComponentsInChildren(pools, includeInactive: true);
        // Counts are taken before the trigger because effects from earlier triggers are still out:
        // no step runs between them. Single then fails if no pool, or more than one, gained an
        // instance.
        var before = pools.Select(Awake).ToArray();
        trigger();
        return Assert.Single(pools.Where((p, i) => Awake(p) == before[i] + 1)).template!.Name;
    }

    private static int Awake(EffectPool pool)
    {
        int n = 0;
        for (int i = 0; i < pool.Count; i++) if (!pool[i].InPool) n++;
        return n;
    }

    [Fact]
    public void An_effect_with_no_lifetime_triggered_before_the_update_goes_back_in_that_update()
    {
        var dust = Fx("DustPuff", lifetime: 0f);
        var c = Controller(dust);
        _world.Step(Dt);
        c.Trigger("DustPuff", Vector3.Zero);
        Assert.Single(Playing(dust));
        _world.Step(Dt);
        Assert.Empty(Playing(dust));
    }

    /// <summary>Runs an action in its own update, before the controller's in the same frame.</summary>
    private sealed class EarlierUpdate : Component
    {
        public Action? action;

        protected override void OnUpdate()
        {
            // The field is cleared before the call, so the action runs in one update only, and a
            // new one set from inside it would be kept for the next.
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    [Theory]
    [InlineData(0f, 0f)]        // no lifetime: back to sleep in the controller's update of that same frame
    [InlineData(0f, Dt)]        // a delay of one frame starts in the next frame's update, whose time reaches it exactly
    public void An_effect_triggered_before_the_controller_s_update_expires_and_starts_as_soon_as_the_time_is_reached(float lifetime, float delay)
    {
        var early = SceneObject.Create("early").AddComponent<EarlierUpdate>();
        var dust = Fx("DustPuff", lifetime);
        var c = Controller(dust);
        _world.Step(Dt);
        early.action = () => c.Trigger("DustPuff", Vector3.Zero, delay);
        // Within this step the trigger comes first and the controller's update after it, at the
        // same clock time. A zero lifetime has therefore already run out, while a delay of 0.02 s
        // is still one frame away.
        _world.Step(Dt);
        Assert.Empty(Playing(dust));
        if (delay <= 0f) return;
        Assert.Equal(1, c.PendingCount);
        _world.Step(Dt);
        Assert.Equal(0, c.PendingCount);
    }

    [Fact]
    public void Of_two_variants_for_the_same_tile_the_later_one_plays()
    {
        var grass = new Tile("grass", null) { Surface = "grass" };
        var dust = Fx("DustPuff", 1f,
            new VFXOverride { tile = grass, template = EffectTemplate("DustPuffEarly") },
            new VFXOverride { tile = grass, template = EffectTemplate("DustPuffLate") });
        var c = Controller(dust);
        _world.Step(Dt);
        Assert.Equal("DustPuffLate", PoolThatPlays(c, () => c.Trigger("DustPuff", Vector3.Zero, 0f, false, null, grass)));
    }

    [Fact]
    public void More_effects_at_once_than_the_pool_holds_make_new_instances()
    {
        var dust = Fx("DustPuff");
        var c = Controller(dust);
        _world.Step(Dt);
        // No step runs between the triggers, so nothing returns to the pool; its three ready
        // instances are used up and the last two calls add one each.
        for (int i = 0; i < 5; i++) c.Trigger("DustPuff", new Vector3(i, 0f, 0f));
        Assert.Equal(5, dust.pool!.Count);
        Assert.Equal(5, Playing(dust).Count);
        Assert.Equal(5, c.RunningCount);
    }

    [Fact]
    public void Of_two_effects_whose_templates_share_a_name_only_the_later_one_plays()
    {
        var first = Fx("Spark");
        var second = Fx("Spark");
        var c = Controller(first, second);
        _world.Step(Dt);
        c.Trigger("Spark", Vector3.Zero);
        Assert.Empty(Playing(first));
        Assert.Single(Playing(second));
        Assert.Same(second, c.FindEffect(VFXController.StringToHash("Spark")));
    }

    [Fact]
    public void Pending_requests_order_by_start_time()
    {
        var early = new PendingVFX { startAt = 1f };
        var late = new PendingVFX { startAt = 2f };
        Assert.Equal(-1, early.CompareTo(late));
        Assert.Equal(1, late.CompareTo(early));
        Assert.Equal(0, early.CompareTo(new PendingVFX { startAt = 1f }));
    }

    [Fact]
    public void The_controller_is_made_from_the_stored_template_kept_across_scenes_and_a_second_one_removes_itself()
    {
        ComponentTypes.Register(typeof(VFXController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        new ContentLibrary(ContentLibrary.FindContentDirectory()!).RegisterWith(_world);

        var made = VFXController.Instance;
        Assert.NotNull(made);
        Assert.Same(made, VFXController.Instance);
        Assert.Same(made, VisualEffects.Service);
        foreach (var name in new[] { "DustPuff", "BulletImpact", "HitSparks", "EnemyDeathPuff" })
            Assert.NotNull(made!.FindEffect(VFXController.StringToHash(name)));

        // A controller already exists here, so this one gives way; the step lets its removal take
        // effect before IsAlive is read.
        var second = Controller(Fx("Other"));
        _world.Step(Dt);
        Assert.False(second.IsAlive);
        Assert.Same(made, VFXController.Instance);
        Assert.Equal(0, Errors(VFXController.MissingEffectMessage));
    }
}
