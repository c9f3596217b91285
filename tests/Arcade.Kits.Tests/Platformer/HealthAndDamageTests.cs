/*
 * Tests how health and damage components act on each other inside a small simulated physics world.
 * Target builds a character whose health events are written as text to one shared list, and Dealer
 * builds a box that deals damage. A test then either calls TakeDamage itself or runs physics steps
 * so that the dealer finds its overlaps. Health is set up when the world first steps, so tests
 * that compare events step once and clear the list before acting.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>
/// xUnit creates a new instance for each test case, so each case gets its own world and an empty
/// event list, and Dispose ends that world afterwards.
/// </summary>
public class HealthAndDamageTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The position is the feet: the box is 1 wide and 2 high with its centre 1 up, so a target at
    /// the origin covers x -0.5 to 0.5 and y 0 to 2. SetHealth runs before the listeners are added,
    /// so that call leaves no entry in the event list.
    /// </summary>
    private HealthComponent Target(string name, Vector2 position, int health = 3, int layer = 0, float invulnerability = 1f)
    {
        var o = SceneObject.Create(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(position, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 2f);
        box.offset = new Vector2(0f, 1f);
        var h = o.AddComponent<HealthComponent>();
        h.startingHealth = health;
        h.invulnerabilityDuration = invulnerability;
        h.centreOffset = new Vector2(0f, 1f);
        h.SetHealth(health);
        h.OnHealthSet.AddListener(c => _events.Add($"{name}:set {c.CurrentHealth}"));
        h.OnTakeDamage.AddListener((d, c) => _events.Add($"{name}:damage {c.CurrentHealth} by {d.Name}"));
        h.OnDie.AddListener((d, c) => _events.Add($"{name}:die {c.CurrentHealth} invulnerable {c.IsInvulnerable}"));
        return h;
    }

    /// <summary>
    /// With a zero offset the 1 by 1 damage box is centred on the given position, reaching 0.5 to
    /// each side.
    /// </summary>
    private static DamageDealer Dealer(Vector2 position, int damage = 1, string name = "spikes")
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = new Vector3(position, 0f);
        var d = o.AddComponent<DamageDealer>();
        d.damage = damage;
        d.offset = Vector2.Zero;
        d.size = new Vector2(1f, 1f);
        return d;
    }

    /// <summary>
    /// Each step is 0.02 s of game time, so 50 steps make one second.
    /// </summary>
    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(0.02f);
    }

    [Fact]
    public void An_accepted_hit_lowers_health_then_raises_damage_and_a_killing_hit_then_death_with_invulnerability()
    {
        var hero = Target("hero", Vector2.Zero, health: 2, invulnerability: 0f);
        // At x 3 the damage box starts at 2.5, clear of the hero's edge at 0.5, so the only hits
        // are the direct calls below.
        var dealer = Dealer(new Vector2(3f, 0f), damage: 1);
        Steps(1);
        _events.Clear();

        hero.TakeDamage(dealer);
        Assert.Equal(new[] { "hero:set 1", "hero:damage 1 by spikes" }, _events);
        Assert.Equal(new Vector2(-3f, 1f), hero.LastDamageDirection); // from the dealer to the centre (position + offset)

        _events.Clear();
        hero.TakeDamage(dealer);
        Assert.Equal(new[] { "hero:set 0", "hero:damage 0 by spikes", "hero:die 0 invulnerable True" }, _events);

        _events.Clear();
        // Death left the hero invulnerable even with a duration of 0. Switching that off makes
        // zero health the only reason left for refusing the next hit.
        hero.DisableInvulnerability();
        hero.TakeDamage(dealer); // nothing more is accepted at 0
        Assert.Empty(_events);
        Assert.Equal(0, hero.CurrentHealth);
    }

    [Fact]
    public void Invulnerability_refuses_hits_for_its_duration_unless_the_dealer_ignores_it_and_then_health_stays()
    {
        var hero = Target("hero", Vector2.Zero, health: 3, invulnerability: 0.5f);
        var dealer = Dealer(new Vector2(3f, 0f));
        Steps(1);
        hero.EnableInvulnerability();
        _events.Clear();

        hero.TakeDamage(dealer);
        Assert.Empty(_events);

        hero.TakeDamage(dealer, ignoreInvulnerability: true);
        Assert.Equal(new[] { "hero:damage 3 by spikes" }, _events); // accepted, health untouched

        Steps(30); // 0.6 s of game time
        Assert.False(hero.IsInvulnerable);
        _events.Clear();
        hero.TakeDamage(dealer);
        Assert.Equal(new[] { "hero:set 2", "hero:damage 2 by spikes" }, _events);
    }

    [Fact]
    public void Invulnerability_with_the_timer_ignored_lasts_until_disabled()
    {
        var hero = Target("hero", Vector2.Zero, invulnerability: 0.1f);
        Steps(1);
        // The duration is 0.1 s and the 50 steps below last 1 s, so a running timer would have
        // ended long before the check.
        hero.EnableInvulnerability(ignoreTimer: true);
        Steps(50);
        Assert.True(hero.IsInvulnerable);
        hero.DisableInvulnerability();
        Assert.False(hero.IsInvulnerable);
    }

    [Fact]
    public void Setting_and_gaining_health_raise_health_set_and_gaining_stops_at_the_starting_health()
    {
        var hero = Target("hero", Vector2.Zero, health: 5);
        Steps(1);
        _events.Clear();
        hero.SetHealth(2);
        hero.GainHealth(1);
        // 3 + 10 would be 13; the gain is cut to the starting health of 5, and the event carries
        // the cut value.
        hero.GainHealth(10);
        Assert.Equal(new[] { "hero:set 2", "hero:set 3", "hero:set 5" }, _events);
    }

    [Theory]
    [InlineData(1 << 3, 3, true)]   // the target's layer is in the mask
    [InlineData(-1, 3, true)]
    [InlineData(1 << 2, 3, false)]  // another layer only
    public void The_hit_box_hits_health_components_on_its_layers_every_physics_step(int mask, int targetLayer, bool hits)
    {
        // The enemy covers x 0 to 1 and the damage box x -0.5 to 0.5, so they overlap from the
        // start. With no invulnerability each of the three steps costs 1 health: 10 becomes 7.
        var enemy = Target("enemy", new Vector2(0.5f, 0f), health: 10, layer: targetLayer, invulnerability: 0f);
        var dealer = Dealer(new Vector2(0f, 0.5f));
        dealer.hittableLayers = mask;
        Steps(3);
        Assert.Equal(hits ? 7 : 10, enemy.CurrentHealth);
    }

    [Fact]
    public void Damage_can_be_disabled_and_stops_after_the_first_hit_when_asked_and_walls_raise_the_non_damageable_event()
    {
        var enemy = Target("enemy", new Vector2(0.5f, 0f), health: 10, invulnerability: 0f);
        var wall = SceneObject.Create("wall");
        // The wall covers x -1 to 0 and the enemy x 0 to 1, so the damage box between them touches
        // both in the same step.
        wall.Transform.Position = new Vector3(-0.5f, 0.5f, 0f);
        wall.AddComponent<BoxCollider2D>().size = Vector2.One;
        var dealer = Dealer(new Vector2(0f, 0.5f));
        var hits = new List<string>();
        dealer.OnDamageableHit.AddListener(() => hits.Add("damageable " + dealer.LastHit!.Name));
        dealer.OnNonDamageableHit.AddListener(() => hits.Add("other " + dealer.LastHit!.Name));

        dealer.DisableDamage();
        Steps(2);
        Assert.Equal(10, enemy.CurrentHealth);
        Assert.Empty(hits);

        dealer.EnableDamage();
        Steps(1);
        Assert.Equal(9, enemy.CurrentHealth);
        Assert.Contains("damageable enemy", hits);
        Assert.Contains("other wall", hits);

        hits.Clear();
        dealer.disableDamageAfterHit = true;
        Steps(3);
        // Enemy and wall both still overlap the box for three steps, yet one event in total is
        // raised, because the first hit switches damage off.
        Assert.Single(hits);
        Assert.False(dealer.CanDamage);
    }

    [Fact]
    public void The_offset_follows_the_sprite_facing()
    {
        var left = Target("left", new Vector2(-2f, 0f), health: 5, invulnerability: 0f);
        var right = Target("right", new Vector2(2f, 0f), health: 5, invulnerability: 0f);
        var dealer = Dealer(new Vector2(0f, 0.5f));
        // The box is centred at x 2 over the right target; flipping the sprite mirrors the offset
        // to x -2, over the left one.
        dealer.offset = new Vector2(2f, 0f);
        dealer.spriteRenderer = dealer.SceneObject.AddComponent<Arcade.Engine.Rendering.SpriteRenderer>();
        Steps(1);
        Assert.Equal((5, 4), (left.CurrentHealth, right.CurrentHealth));
        dealer.spriteRenderer.flipX = true;
        Steps(1);
        Assert.Equal((4, 4), (left.CurrentHealth, right.CurrentHealth));
    }

    [Fact]
    public void A_weapon_carried_by_a_character_hurts_others_in_reach_but_never_its_carrier()
    {
        var hero = Target("hero", Vector2.Zero, health: 5, invulnerability: 0f);
        var enemy = Target("enemy", new Vector2(1f, 0f), health: 5, invulnerability: 0f);
        var weapon = SceneObject.Create("sword", hero.Transform);
        var dealer = weapon.AddComponent<DamageDealer>();
        // The damage box spans x -0.5 to 1.5, while the hero ends at 0.5 and the enemy starts
        // there. Only the hero's place as the sword's parent spares it.
        dealer.offset = new Vector2(0.5f, 1f);
        dealer.size = new Vector2(2f, 1f); // overlaps both bodies
        Steps(1);
        Assert.Equal((5, 4), (hero.CurrentHealth, enemy.CurrentHealth));
    }

    [Fact]
    public void A_starting_health_set_in_code_after_adding_the_component_is_the_health_at_start()
    {
        var h = SceneObject.Create("crate").AddComponent<HealthComponent>();
        // SetHealth is not called here, so the 9 can only come from the component reading
        // startingHealth when it starts, not when it is added.
        h.startingHealth = 9;
        Steps(1);
        Assert.Equal(9, h.CurrentHealth);
    }
}
