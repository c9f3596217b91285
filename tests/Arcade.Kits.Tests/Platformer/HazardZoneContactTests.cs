using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.LevelPieces;
using static Arcade.Kits.Tests.Platformer.TestLevel;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>A still hazard zone learns who is inside from its trigger's contacts instead of querying its box every
/// step: the hero it hurts, and when, must be exactly as with the query.</summary>
public class HazardZoneContactTests
{
    private sealed record Run(List<(int Step, int Health, float X)> Hits, object? LastHitBeforeEntry, int ContactsBeforeEntry, int ContactsInside);

    // The hero walks in from the left, stands in the acid a while, walks on out of it and away.
    private static Run WalkThroughAcid(bool byContacts)
    {
        using var world = new World();
        TiledFloor(-4, 24, new Tile("stone", null));
        var acid = Block("acid", new Vector2(4f, 0.1f), new Vector2(3f, 0.6f), trigger: true).AddComponent<HazardZone>();
        acid.forceRespawn = false;
        var hero = Hero(new Vector2(0f, 0.02f));
        var health = hero.SceneObject.AddComponent<HealthComponent>();
        health.startingHealth = 50;
        health.invulnerabilityDuration = 0.3f;
        var hits = new List<(int, int, float)>();
        int step = 0;
        health.OnTakeDamage.AddListener((_, h) =>
        {
            hits.Add((step, h.CurrentHealth, hero.Transform.Position.X));
            h.EnableInvulnerability();
        });
        Steps(world, 2);
        if (!byContacts) acid.Dealer.QueryOnlyWhileTouched(null);

        hero.speed = 4f;
        for (; step < 10; step++) world.Step(0.02f); // x ≈ 0.8: not there yet
        var beforeEntry = acid.Dealer.LastHit;
        int contactsBefore = acid.GetComponent<Arcade.Engine.Physics2D.BoxCollider2D>()!.TriggerContactCount;
        for (; step < 40; step++) world.Step(0.02f); // x ≈ 3.2: in
        hero.speed = 0f;
        for (; step < 100; step++) world.Step(0.02f); // standing in it, hurt again each time the shield drops
        int contactsInside = acid.GetComponent<Arcade.Engine.Physics2D.BoxCollider2D>()!.TriggerContactCount;
        hero.speed = 4f;
        for (; step < 200; step++) world.Step(0.02f); // out, and far away
        return new Run(hits, beforeEntry, contactsBefore, contactsInside);
    }

    [Fact]
    public void A_hero_walking_into_acid_standing_in_it_and_out_again_is_hurt_at_the_same_steps_as_by_a_query()
    {
        var queried = WalkThroughAcid(byContacts: false);
        var contacted = WalkThroughAcid(byContacts: true);

        Assert.True(queried.Hits.Count >= 4, $"only {queried.Hits.Count} hits");
        Assert.Equal(queried.Hits, contacted.Hits);
        Assert.All(queried.Hits, h => Assert.InRange(h.X, 2.2f, 5.8f));
        // Before the hero came, the query found the floor under the acid every step; the contacts let it rest.
        Assert.NotNull(queried.LastHitBeforeEntry);
        Assert.Null(contacted.LastHitBeforeEntry);
        Assert.Equal(0, contacted.ContactsBeforeEntry);
        Assert.Equal(1, contacted.ContactsInside);
    }
}
