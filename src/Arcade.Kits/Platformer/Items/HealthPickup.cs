using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Kits.Platformer.Items;

/// <summary>A heart to collect: when a hurt character with the tag <see cref="targetTag"/> enters its trigger volume,
/// its health component gains <see cref="healthAmount"/> (up to its starting health), <see cref="OnGivingHealth"/> is
/// raised and the pickup disappears. A character at full health leaves it where it is.</summary>
public class HealthPickup : Component
{
    /// <summary>Health given.</summary>
    public int healthAmount = 1;

    /// <summary>Who may take it ("Player" by default; empty: anyone with health).</summary>
    public string targetTag = "Player";

    /// <summary>Raised when health was given (sounds, effects).</summary>
    public BoundEvent OnGivingHealth = new();

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        var health = InventoryLookup.Find<HealthComponent>(other);
        if (health is null || !health.IsActiveAndEnabled) return;
        if (targetTag.Length > 0 && !health.CompareTag(targetTag)) return;
        if (health.CurrentHealth <= 0 || health.CurrentHealth >= health.startingHealth) return;
        health.GainHealth(healthAmount);
        OnGivingHealth.Invoke();
        SceneObject.SetActive(false);
    }
}
