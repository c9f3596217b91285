using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>A stretch of spikes or acid: a damage dealer whose hit box is the zone's box collider and whose hits send a
/// surviving hero back to its last checkpoint. Its damage is on from the start and stays on.</summary>
public class HazardZone : Component
{
    /// <summary>Whether a hit the hero survives sends it back to its last checkpoint.</summary>
    public bool forceRespawn = true;

    /// <summary>Health taken per hit.</summary>
    public int damage = 1;

    /// <summary>Whether the zone hurts through a hit-taker's invulnerability (it then loses no health, but reacts).</summary>
    public bool ignoreInvincibility;

    /// <summary>The zone's damage dealer (added when the object has none).</summary>
    public DamageDealer Dealer { get; private set; } = null!;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        Dealer = GetComponent<DamageDealer>() ?? SceneObject.AddComponent<DamageDealer>();
        Configure();
    }

    /// <inheritdoc/>
    protected override void OnStart() => Configure();

    // Again at start, so values set after the component was added (in code or by a spawn) count.
    private void Configure()
    {
        Dealer.forceRespawn = forceRespawn;
        Dealer.damage = damage;
        Dealer.ignoreInvincibility = ignoreInvincibility;
        Dealer.offsetBasedOnSpriteFacing = false;
        if (GetComponent<BoxCollider2D>() is { } box)
        {
            var s = Transform.WorldScale;
            Dealer.offset = box.offset * new System.Numerics.Vector2(s.X, s.Y);
            Dealer.size = box.size * new System.Numerics.Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
        // A zone that never moves learns who is inside from its trigger's contacts, not from a query every step.
        var trigger = GetComponent<BoxCollider2D>();
        Dealer.QueryOnlyWhileTouched(trigger is { isTrigger: true } && GetComponentInParent<RigidBody2D>() is null ? trigger : null);
        Dealer.EnableDamage();
    }
}
