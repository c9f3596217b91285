using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>A pooled projectile: goes back to its pool when its lifetime is over, when it leaves the camera's view or
/// when its damage dealer hits something. An impact plays the "BulletImpact" effect (through
/// <see cref="VisualEffects.Service"/>) with the tile that was hit, as the collider lookup service names it.</summary>
public sealed class Bullet : Component
{
    /// <summary>The effect played where a bullet hits.</summary>
    public const string ImpactEffectName = "BulletImpact";

    private static readonly int ImpactEffectHash = VisualEffects.StringToHash(ImpactEffectName);

    /// <summary>Whether the unflipped sprite art faces left.</summary>
    public bool spriteOriginallyFacesLeft;

    /// <summary>Seconds of game time before the bullet goes back to its pool, default 3; 0 or less keeps it until it
    /// hits or leaves the view.</summary>
    public float timeBeforeAutodestruct = 3f;

    /// <summary>Whether the bullet goes back to its pool once outside the camera's view.</summary>
    public bool destroyWhenOutOfView = true;

    /// <summary>The camera whose view counts; the main camera when not set.</summary>
    public Camera? mainCamera;

    /// <summary>The bullet's hit box.</summary>
    public DamageDealer? damager;

    /// <summary>The pool record this bullet belongs to (set by its pool).</summary>
    [RuntimeOnly] public BulletObject? bulletPoolObject;

    [RuntimeOnly] private float _timer;
    [RuntimeOnly] private bool _listening;
    [RuntimeOnly] private Action? _onHit;

    /// <summary>Seconds since the bullet was last taken from its pool.</summary>
    public float Age => _timer;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _timer = 0f;
        damager ??= GetComponent<DamageDealer>();
        if (damager is null) return;
        damager.EnableDamage();
        if (_listening) return;
        _listening = true;
        _onHit = OnHit; // one delegate for both events, made once
        damager.OnDamageableHit.AddListener(_onHit);
        damager.OnNonDamageableHit.AddListener(_onHit);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        _timer += Clock.Delta;
        if (timeBeforeAutodestruct > 0f && _timer > timeBeforeAutodestruct)
        {
            ReturnToPool();
            return;
        }
        if (destroyWhenOutOfView && !InView()) ReturnToPool();
    }

    /// <summary>Back to the pool now (destroyed when it has none).</summary>
    public void ReturnToPool()
    {
        if (bulletPoolObject is { } record)
        {
            if (!record.InPool) record.ReturnToPool();
        }
        else
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    private bool InView()
    {
        var camera = mainCamera ?? Camera.Main;
        if (camera is null) return true;
        var v = camera.WorldToViewportPoint(Transform.Position);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    private void OnHit()
    {
        if (!IsActiveAndEnabled) return;
        var effects = VisualEffects.Service;
        if (effects is not null && damager is not null)
        {
            Tile? tile = null;
            var hit = damager.LastHit;
            if (hit is not null)
            {
                var p = Transform.Position;
                var velocity = bulletPoolObject?.rigidbody2D.velocity ?? Vector2.Zero;
                var direction = velocity.LengthSquared() > 1e-8f ? Vector2.Normalize(velocity) : Vector2.Zero;
                tile = ColliderLookup.Instance.FindTileForOverride(hit, new Vector2(p.X, p.Y), direction);
            }
            effects.Trigger(ImpactEffectHash, Transform.Position, 0f, false, null, tile);
        }
        ReturnToPool();
    }
}
