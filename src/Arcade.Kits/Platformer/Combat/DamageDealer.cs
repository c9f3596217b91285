using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.Combat;

/// <summary>A hit box that hurts health components. While its damage is enabled it checks, every physics step, the
/// box at its position plus <see cref="offset"/> (mirrored with the sprite when asked) against
/// <see cref="hittableLayers"/>: each collider there whose object (or a parent) has a health component takes a hit,
/// any other one counts as a hit on something that cannot be damaged. <see cref="OnDamageableHit"/> and
/// <see cref="OnNonDamageableHit"/> let effects and sounds follow; <see cref="LastHit"/> tells code what was hit.</summary>
public sealed class DamageDealer : Component
{
    private const int MaxHitsPerStep = 16;

    /// <summary>Health taken per hit.</summary>
    public int damage = 1;

    /// <summary>Centre of the hit box relative to the object's position, in world units, default (1.5, 1): ahead of the
    /// body and above its feet.</summary>
    public Vector2 offset = new(1.5f, 1f);

    /// <summary>Width and height of the hit box in world units, default (2.5, 1).</summary>
    public Vector2 size = new(2.5f, 1f);

    /// <summary>When set, the offset's x is mirrored while <see cref="spriteRenderer"/> is flipped.</summary>
    public bool offsetBasedOnSpriteFacing = true;

    /// <summary>The sprite whose flip mirrors the offset.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>When set, trigger colliders can be hit too.</summary>
    public bool canHitTriggers;

    /// <summary>When set, the first hit of a step disables the damage.</summary>
    public bool disableDamageAfterHit;

    /// <summary>A hit that the target survives sends it back to its last checkpoint.</summary>
    public bool forceRespawn;

    /// <summary>Hits land even on an invulnerable target (without lowering its health).</summary>
    public bool ignoreInvincibility;

    /// <summary>Layers whose colliders are hit (bit n for layer n).</summary>
    public int hittableLayers = -1;

    /// <summary>Raised after a health component took a hit.</summary>
    public BoundEvent OnDamageableHit = new();

    /// <summary>Raised after a collider without a health component was hit.</summary>
    public BoundEvent OnNonDamageableHit = new();

    [RuntimeOnly] private bool _canDamage = true;
    [RuntimeOnly] private Collider2D?[] _hits = new Collider2D?[MaxHitsPerStep];
    [RuntimeOnly] private Collider2D? _lastHit;
    [RuntimeOnly] private HealthComponent? _lastDamaged;
    [RuntimeOnly] private Collider2D? _zone;
    [RuntimeOnly] private Physics2DSystem? _physics;

    /// <summary>True while the hit box deals damage.</summary>
    public bool CanDamage => _canDamage;

    /// <summary>The collider of the latest hit, or null before any.</summary>
    public Collider2D? LastHit => _lastHit;

    /// <summary>The health component of the latest damaging hit, or null.</summary>
    public HealthComponent? LastDamaged => _lastDamaged;

    /// <summary>The hit box's centre now.</summary>
    public Vector2 HitBoxCentre
    {
        get
        {
            var p = Transform.Position;
            var o = offset;
            if (offsetBasedOnSpriteFacing && spriteRenderer is not null && spriteRenderer.flipX) o.X = -o.X;
            return new Vector2(p.X, p.Y) + o;
        }
    }

    /// <summary>Starts dealing damage.</summary>
    public void EnableDamage() => _canDamage = true;

    /// <summary>Stops dealing damage.</summary>
    public void DisableDamage() => _canDamage = false;

    /// <summary>For a dealer that never moves and whose hit box is the box of <paramref name="zone"/>, a trigger that
    /// never moves either (spikes, acid): the step's overlap query is left out while the trigger's contacts say no
    /// moving collider touches it. Still colliders inside the box (the ground under acid) then count as hits only
    /// while something moving is in it too. Null queries every step again.</summary>
    public void QueryOnlyWhileTouched(Collider2D? zone)
    {
        _zone = zone;
        _physics = zone is null ? null : (SceneObject.World ?? World.RequireCurrent()).GetOrAddSystem<Physics2DSystem>();
    }

    // Nobody moving touches the still zone, and its contacts would have seen every layer this dealer hits.
    private bool Untouched()
    {
        var zone = _zone;
        if (zone is null || zone.TriggerContactCount != 0 || !zone.isTrigger || !zone.IsActiveAndEnabled) return false;
        return (_physics!.CollisionMaskOf(zone.SceneObject.Layer) & hittableLayers) == hittableLayers;
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (!_canDamage || Untouched()) return;
        var filter = ContactFilter2D.ForLayers(hittableLayers, canHitTriggers);
        var boxSize = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        int n = Physics2DQueries.OverlapBox(HitBoxCentre, boxSize, 0f, in filter, _hits!);
        for (int i = 0; i < n; i++)
        {
            var collider = _hits[i]!;
            // A hit's handlers may switch this dealer off (a bullet going back to its pool): then it stops here.
            if (!_canDamage || !IsActiveAndEnabled) break;
            if (collider.SceneObject == SceneObject) continue;
            _lastHit = collider;
            var health = collider.GetComponentInParent<HealthComponent>();
            if (health is not null && IsOwnHealth(health)) continue;
            if (health is not null && health.IsActiveAndEnabled)
            {
                _lastDamaged = health;
                health.TakeDamage(this, ignoreInvincibility);
                OnDamageableHit.Invoke();
            }
            else
            {
                OnNonDamageableHit.Invoke();
            }
            if (disableDamageAfterHit) DisableDamage();
        }
        for (int i = 0; i < n; i++) _hits[i] = null;
    }

    // A weapon never hurts the character that carries it (a melee hit box is a child of its hero).
    private bool IsOwnHealth(HealthComponent health)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t == health.Transform) return true;
        }
        return false;
    }
}
