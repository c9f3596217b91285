using System.Numerics;
using Arcade.Engine;

namespace Arcade.Kits.Platformer.Combat;

/// <summary>The health of a character or a breakable thing. A damage dealer's hit is accepted while the health is
/// above 0 and the component is not invulnerable (or the dealer ignores invulnerability); an accepted hit lowers the
/// health by the dealer's damage unless the component is invulnerable, stores the direction from the dealer to the
/// centre, and raises <see cref="OnHealthSet"/> (when the health changed), then <see cref="OnTakeDamage"/>, then, at 0
/// or less, makes the component invulnerable for its duration and raises <see cref="OnDie"/>.</summary>
public sealed class HealthComponent : Component
{
    /// <summary>Health at the start and after a reset.</summary>
    public int startingHealth = 5;

    /// <summary>Seconds of game time an invulnerability lasts unless its timer is ignored, default 3: time to get clear
    /// of what hit.</summary>
    public float invulnerabilityDuration = 3f;

    /// <summary>The centre that hits are measured to, relative to the object's position.</summary>
    public Vector2 centreOffset = new(0f, 1f);

    /// <summary>Raised with this component (bindable in scene files) whenever its health is set or changed.</summary>
    public BoundEvent<HealthComponent> OnHealthSet = new();

    /// <summary>Raised with (dealer, this) for every accepted hit.</summary>
    public BoundEvent<DamageDealer, HealthComponent> OnTakeDamage = new();

    /// <summary>Raised with (dealer, this) after <see cref="OnTakeDamage"/> when a hit leaves the health at 0 or less.</summary>
    public BoundEvent<DamageDealer, HealthComponent> OnDie = new();

    [RuntimeOnly] private int _currentHealth;
    [RuntimeOnly] private bool _invulnerable;
    [RuntimeOnly] private bool _ignoreTimer;
    [RuntimeOnly] private float _invulnerableTimeLeft;
    [RuntimeOnly] private Vector2 _damageDirection;
    [RuntimeOnly] private bool _healthTouched;

    /// <summary>The health now.</summary>
    public int CurrentHealth => _currentHealth;

    /// <summary>True while hits are refused (except from dealers that ignore invulnerability).</summary>
    public bool IsInvulnerable => _invulnerable;

    /// <summary>The vector from the last accepted hit's dealer to this component's centre.</summary>
    public Vector2 LastDamageDirection => _damageDirection;

    /// <summary>The point hits are measured to: the object's position plus <see cref="centreOffset"/>.</summary>
    public Vector2 Centre
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y) + centreOffset;
        }
    }

    /// <summary>The vector from the last accepted hit's dealer to the centre.</summary>
    public Vector2 GetDamageDirection() => _damageDirection;

    /// <inheritdoc/>
    protected override void OnCreated() => _currentHealth = startingHealth;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // Code that adds the component and then sets its starting health gets that health, unless it already set one.
        if (!_healthTouched) SetHealth(startingHealth);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!_invulnerable || _ignoreTimer) return;
        _invulnerableTimeLeft -= Clock.Delta;
        if (_invulnerableTimeLeft <= 0f) _invulnerable = false;
    }

    /// <summary>Refuses hits for <see cref="invulnerabilityDuration"/> seconds, or until
    /// <see cref="DisableInvulnerability"/> when <paramref name="ignoreTimer"/> is true.</summary>
    public void EnableInvulnerability(bool ignoreTimer = false)
    {
        _invulnerable = true;
        _ignoreTimer = ignoreTimer;
        _invulnerableTimeLeft = invulnerabilityDuration;
    }

    /// <summary>Accepts hits again at once.</summary>
    public void DisableInvulnerability()
    {
        _invulnerable = false;
        _ignoreTimer = false;
    }

    /// <summary>Sets the health and raises <see cref="OnHealthSet"/>.</summary>
    public void SetHealth(int amount)
    {
        _healthTouched = true;
        _currentHealth = amount;
        OnHealthSet.Invoke(this);
    }

    /// <summary>Adds <paramref name="amount"/> to the health, at most up to <see cref="startingHealth"/>, and raises
    /// <see cref="OnHealthSet"/>.</summary>
    public void GainHealth(int amount)
    {
        long raised = (long)_currentHealth + Math.Max(0, amount);
        SetHealth((int)Math.Min(raised, Math.Max(startingHealth, _currentHealth)));
    }

    /// <summary>A hit by <paramref name="damager"/>; <paramref name="ignoreInvulnerability"/> lets it through an
    /// invulnerability (without lowering the health). Refused at 0 health or less.</summary>
    public void TakeDamage(DamageDealer damager, bool ignoreInvulnerability = false)
    {
        ArgumentNullException.ThrowIfNull(damager);
        if ((_invulnerable && !ignoreInvulnerability) || _currentHealth <= 0) return;
        var from = damager.Transform.Position;
        _damageDirection = Centre - new Vector2(from.X, from.Y);
        if (!_invulnerable)
        {
            // Saturate instead of wrapping, so a huge damage value still kills.
            _healthTouched = true;
            long lowered = (long)_currentHealth - damager.damage;
            _currentHealth = (int)Math.Clamp(lowered, int.MinValue, int.MaxValue);
            OnHealthSet.Invoke(this);
        }
        OnTakeDamage.Invoke(damager, this);
        if (_currentHealth > 0) return;
        EnableInvulnerability();
        OnDie.Invoke(damager, this);
    }
}
