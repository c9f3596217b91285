using System.Collections;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Audio;
using Arcade.Kits.Platformer.Cameras;
using Arcade.Kits.Platformer.Characters;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Pools;
using Arcade.Kits.Platformer.StateBehaviours;

namespace Arcade.Game.Platformer.Enemies;

/// <summary>A platformer enemy: moves under gravity through its character mover, faces left or right, tests for walls
/// and ledges ahead, spots the hero in a view cone and remembers it for a while, attacks in melee or with lobbed
/// projectiles, flickers when hit and stops when it dies. It has no state machine of its own: the state behaviours of
/// its animation controller (or the spitter's tree) call these operations. Needs a 2D collider, a character mover, an
/// animation controller and a sprite renderer on its object.</summary>
public class EnemyBehaviour : Component, IEnemyStateOperations
{
    /// <summary>The wall test's circle never shrinks below this radius, so a body lower than 0.4 units still finds walls.</summary>
    public const float MinWallProbeRadius = 0.01f;

    /// <summary>The launch speed the projectile reach test assumes.</summary>
    public const float ProjectileLaunchSpeed = 30f;

    private static readonly int HashSpotted = AnimationHash.Of("Spotted");
    private static readonly int HashShooting = AnimationHash.Of("Shooting");
    private static readonly int HashTargetLost = AnimationHash.Of("TargetLost");
    private static readonly int HashMeleeAttack = AnimationHash.Of("MeleeAttack");
    private static readonly int HashHit = AnimationHash.Of("Hit");
    private static readonly int HashDeath = AnimationHash.Of("Death");
    private static readonly int HashGrounded = AnimationHash.Of("Grounded");

    // Scratch buffer for the collider query before the first frame update, shared by every enemy.
    protected static Collider2D[] s_ColliderCache = new Collider2D[16];

    /// <summary>The unmirrored sprite art looks to the left.</summary>
    public bool spriteFaceLeft;

    /// <summary>Walking speed in world units/s, default 0 (the template sets it); patrols go at it and chases at twice
    /// it.</summary>
    public float speed;

    /// <summary>Downward acceleration (world units/s², default 10), and also the largest fall speed (world units/s):
    /// an enemy reaches its top fall speed after one second.</summary>
    public float gravity = 10f;

    /// <summary>The projectile template (a bullet); when set, the enemy takes projectiles from its bullet pool.</summary>
    public Bullet? projectileTemplate;

    /// <summary>Tilt of the view axis away from the forward direction, in degrees (0..360), default 0: straight ahead.</summary>
    public float viewDirection;

    /// <summary>Full opening angle of the view cone, in degrees (0..360), default 0 (the template sets it).</summary>
    public float viewFov;

    /// <summary>Reach of the view cone in world units, default 0 (the template sets it): an enemy sees nothing.</summary>
    public float viewDistance;

    /// <summary>Seconds the target may stay out of view before it is forgotten, default 3.</summary>
    public float timeBeforeTargetLost = 3f;

    /// <summary>Distance to the target below which a melee attack starts, in world units, default 3.</summary>
    public float meleeRange = 3f;

    /// <summary>The melee hit area, on a child object.</summary>
    public DamageDealer? meleeDamager;

    /// <summary>The body's hit area that hurts the hero on contact.</summary>
    public DamageDealer? contactDamager;

    /// <summary>A melee attack also lunges.</summary>
    public bool attackDash;

    /// <summary>Lunge velocity of a melee attack in world units/s (x along the facing), default (0, 0).</summary>
    public Vector2 attackForce;

    /// <summary>Where projectiles leave from.</summary>
    public Transform? shootingOrigin;

    /// <summary>Shot sound.</summary>
    public RandomAudioPlayer? shootingAudio;

    /// <summary>Melee sound.</summary>
    public RandomAudioPlayer? meleeAttackAudio;

    /// <summary>Death sound.</summary>
    public RandomAudioPlayer? dieAudio;

    /// <summary>Footstep sound.</summary>
    public RandomAudioPlayer? footStepAudio;

    /// <summary>Seconds between two colour toggles of the hit flicker, default 0 (the template sets it).</summary>
    public float flickeringDuration;

    protected SpriteRenderer m_SpriteRenderer = null!;
    protected CharacterMover m_CharacterController2D = null!;
    protected Collider2D m_Collider = null!;
    protected AnimationController m_Animator = null!;
    protected Vector3 m_MoveVector;
    protected Transform? m_Target;
    protected Vector3 m_TargetShootPosition;
    protected float m_TimeSinceLastTargetView;
    protected float m_FireTimer;
    protected Vector2 m_SpriteForward;
    protected Bounds3 m_LocalBounds;
    protected Vector3 m_LocalDamagerPosition;
    protected RayHit2D[] m_RaycastHitCache = new RayHit2D[8];
    protected ContactFilter2D m_Filter;
    protected Routine? m_FlickeringRoutine;
    private FlickerSteps? m_FlickerSteps;
    protected Color m_OriginalColor;
    protected BulletPool? m_BulletPool;
    protected bool m_Dead;

    protected readonly int m_HashSpottedPara = HashSpotted;
    protected readonly int m_HashShootingPara = HashShooting;
    protected readonly int m_HashTargetLostPara = HashTargetLost;
    protected readonly int m_HashMeleeAttackPara = HashMeleeAttack;
    protected readonly int m_HashHitPara = HashHit;
    protected readonly int m_HashDeathPara = HashDeath;
    protected readonly int m_HashGroundedPara = HashGrounded;

    /// <summary>The velocity the physics step applies (the third component never moves the body).</summary>
    public Vector3 moveVector => m_MoveVector;

    /// <summary>The hero's transform while it is spotted, else null.</summary>
    public Transform? Target => m_Target;

    /// <summary>The world direction the enemy faces: (1, 0) or (-1, 0).</summary>
    public Vector2 SpriteForward => m_SpriteForward;

    /// <summary>True from death until the enemy is enabled again.</summary>
    public bool IsDead => m_Dead;

    /// <summary>Sight countdown: seconds left before an unseen target is forgotten.</summary>
    public float TimeSinceLastTargetView => m_TimeSinceLastTargetView;

    /// <summary>Shot cooldown left, in seconds.</summary>
    public float FireTimer => m_FireTimer;

    /// <summary>The target position remembered for the next shot.</summary>
    public Vector3 TargetShootPosition => m_TargetShootPosition;

    /// <summary>The sprite's colour at creation, which the flicker returns to.</summary>
    public Color OriginalColor => m_OriginalColor;

    /// <summary>The body's colliders in the enemy's local space, taken before the first frame update.</summary>
    public Bounds3 LocalBounds => m_LocalBounds;

    /// <summary>The projectile pool, when the enemy shoots.</summary>
    public BulletPool? BulletPool => m_BulletPool;

    /// <summary>The running (or last) hit flicker.</summary>
    public Routine? FlickeringRoutine => m_FlickeringRoutine;

    float IEnemyStateOperations.Speed => speed;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        m_CharacterController2D = GetComponent<CharacterMover>()!;
        m_Collider = GetComponent<Collider2D>()!;
        m_Animator = GetComponent<AnimationController>()!;
        m_SpriteRenderer = GetComponent<SpriteRenderer>()!;
        m_OriginalColor = m_SpriteRenderer.color;
        m_FlickerSteps = new FlickerSteps(this);
        if (projectileTemplate is not null) m_BulletPool = BulletPool.GetObjectPool(projectileTemplate, 8);
        m_SpriteForward = spriteFaceLeft ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        if (m_SpriteRenderer.flipX) m_SpriteForward = -m_SpriteForward;
        if (meleeDamager is not null) EndAttack();
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (meleeDamager is not null) EndAttack();
        m_Dead = false;
        m_Collider.Enabled = true;
        // A pooled enemy put away mid-flicker would otherwise come back half transparent.
        if (m_SpriteRenderer is not null) m_SpriteRenderer.color = m_OriginalColor;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        m_Animator.LinkBehaviours<IEnemyStateOperations>(this);

        m_LocalBounds = new Bounds3(Vector3.Zero, Vector3.Zero);
        var body = m_CharacterController2D.RigidBody;
        int n = body.GetAttachedColliders(s_ColliderCache);
        var converter = new TransformBoundsConverter(Transform);
        for (int i = 0; i < n; i++)
        {
            var local = converter.ConvertBounds(s_ColliderCache[i].Bounds);
            m_LocalBounds = new Bounds3(Vector3.Min(m_LocalBounds.Min, local.Min), Vector3.Max(m_LocalBounds.Max, local.Max));
            s_ColliderCache[i] = null!;
        }

        m_Filter = new ContactFilter2D { useTriggers = false, useLayerMask = true, layerMask = m_CharacterController2D.GroundedLayerMask };

        if (meleeDamager is not null) m_LocalDamagerPosition = meleeDamager.Transform.LocalPosition;
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (m_Dead) return;
        float dt = Clock.Delta;
        m_MoveVector.Y = MathF.Max(m_MoveVector.Y - gravity * dt, -gravity);
        m_CharacterController2D.Move(new Vector2(m_MoveVector.X, m_MoveVector.Y) * dt);
        m_CharacterController2D.CheckCapsuleEndCollisions();
        if (m_TimeSinceLastTargetView > 0f) m_TimeSinceLastTargetView -= dt;
        if (m_FireTimer > 0f) m_FireTimer -= dt;
        m_Animator.SetBool(m_HashGroundedPara, m_CharacterController2D.IsGrounded);
    }

    // ---- Movement and facing ----

    /// <summary>The move vector becomes (x, y, 0).</summary>
    public void SetMoveVector(Vector2 newMoveVector) => m_MoveVector = new Vector3(newMoveVector, 0f);

    /// <summary>Horizontal speed along the facing (negative walks backwards); y is kept.</summary>
    public void SetHorizontalSpeed(float horizontalSpeed) => m_MoveVector.X = m_SpriteForward.X * horizontalSpeed;

    /// <summary>Faces right (1) or left (-1), mirroring the sprite as the art needs; other values do nothing.</summary>
    public void SetFacingData(int facing)
    {
        if (facing == 1)
        {
            m_SpriteRenderer.flipX = spriteFaceLeft;
            m_SpriteForward = new Vector2(1f, 0f);
        }
        else if (facing == -1)
        {
            m_SpriteRenderer.flipX = !spriteFaceLeft;
            m_SpriteForward = new Vector2(-1f, 0f);
        }
    }

    /// <summary>Faces the way the enemy moves horizontally; standing still changes nothing.</summary>
    public void UpdateFacing()
    {
        if (m_MoveVector.X < 0f) SetFacingData(-1);
        else if (m_MoveVector.X > 0f) SetFacingData(1);
    }

    /// <summary>True when a wall lies ahead within <paramref name="forwardDistance"/> or there is no ground just ahead.</summary>
    public bool CheckForObstacle(float forwardDistance)
    {
        var b = m_Collider.Bounds;
        float radius = MathF.Max(b.Extents.Y - 0.2f, MinWallProbeRadius);
        if (Physics2DQueries.CircleCast(b.Center, radius, m_SpriteForward, forwardDistance, m_Filter.layerMask, out _)) return true;

        var p3 = Transform.Position + m_LocalBounds.Center;
        var ext = m_LocalBounds.Extents;
        var p = new Vector2(p3.X, p3.Y) + m_SpriteForward * ext.X;
        return !Physics2DQueries.CircleCast(p, 0.1f, new Vector2(0f, -1f), ext.Y + 0.2f, m_CharacterController2D.GroundedLayerMask, out _);
    }

    // ---- Perception ----

    /// <summary>Spots the hero when the player has control and the hero is within the view cone and distance.</summary>
    public virtual void ScanForPlayer()
    {
        var input = PlayerInput.Instance;
        if (input is null || !input.HaveControl) return;
        // The hero's single instance; a missing or destroyed one is no one to spot.
        var hero = PlayerCharacter.PlayerInstance?.Transform;
        if (hero is null) return;
        var d = hero.Position - Transform.Position;
        if (d.LengthSquared() > viewDistance * viewDistance) return;
        if (!InViewCone(d)) return;
        m_Target = hero;
        m_TimeSinceLastTargetView = timeBeforeTargetLost;
        m_Animator.SetTrigger(m_HashSpottedPara);
    }

    /// <summary>Turns about when the target is behind.</summary>
    public virtual void OrientToTarget()
    {
        if (!HasTarget) return;
        var d = m_Target!.Position - Transform.Position;
        if (d.X * m_SpriteForward.X + d.Y * m_SpriteForward.Y < 0f) SetFacingData((int)MathF.Round(-m_SpriteForward.X));
    }

    /// <summary>Refills the sight countdown while the target is in view (strictly nearer than the view distance);
    /// forgets it once the countdown has run out.</summary>
    public virtual void CheckTargetStillVisible()
    {
        if (!HasTarget) return;
        var d = m_Target!.Position - Transform.Position;
        if (d.LengthSquared() < viewDistance * viewDistance && InViewCone(d)) m_TimeSinceLastTargetView = timeBeforeTargetLost;
        if (m_TimeSinceLastTargetView <= 0f) ForgetTarget();
    }

    /// <summary>Sets "TargetLost" and drops the target (also when there is none).</summary>
    public virtual void ForgetTarget()
    {
        m_Animator.SetTrigger(m_HashTargetLostPara);
        m_Target = null;
    }

    /// <summary>Remembers where the target is now, for the next shot.</summary>
    public virtual void RememberTargetPos()
    {
        if (!HasTarget) return;
        m_TargetShootPosition = m_Target!.Position;
    }

    /// <summary>The view axis: the facing turned by the view direction (upwards for art facing right).</summary>
    public Vector3 ViewAxis
    {
        get
        {
            float s = spriteFaceLeft ? -1f : 1f;
            float sgn = m_SpriteForward.X >= 0f ? 1f : -1f;
            float a = s * sgn * viewDirection * (MathF.PI / 180f);
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            return new Vector3(m_SpriteForward.X * c - m_SpriteForward.Y * sn, m_SpriteForward.X * sn + m_SpriteForward.Y * c, 0f);
        }
    }

    private bool InViewCone(Vector3 d) => AngleDegrees(ViewAxis, d) <= viewFov * 0.5f;

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    // A hero whose object was destroyed is no target.
    private bool HasTarget
    {
        get
        {
            if (m_Target is null) return false;
            if (m_Target.SceneObject.IsAlive) return true;
            m_Target = null;
            return false;
        }
    }

    // ---- Attacks ----

    /// <summary>Starts a melee attack ("MeleeAttack" and its sound) when the target is nearer than the melee range.</summary>
    public void CheckMeleeAttack()
    {
        if (!HasTarget) return;
        var d = m_Target!.Position - Transform.Position;
        if (d.LengthSquared() < meleeRange * meleeRange)
        {
            m_Animator.SetTrigger(m_HashMeleeAttackPara);
            meleeAttackAudio?.PlayRandomSound();
        }
    }

    /// <summary>Shows and arms the melee hit area on the facing side; lunges when <see cref="attackDash"/>.</summary>
    public void StartAttack()
    {
        var p = m_LocalDamagerPosition;
        if (m_SpriteRenderer.flipX) p.X = -p.X;
        var damager = meleeDamager;
        if (damager is null) return;
        damager.Transform.LocalPosition = p;
        damager.EnableDamage();
        damager.SceneObject.SetActive(true);
        if (attackDash) m_MoveVector = new Vector3(m_SpriteForward.X * attackForce.X, attackForce.Y, 0f);
    }

    /// <summary>Hides and disarms the melee hit area.</summary>
    public void EndAttack()
    {
        if (meleeDamager is null) return;
        meleeDamager.SceneObject.SetActive(false);
        meleeDamager.DisableDamage();
    }

    /// <summary>Disarms the melee hit area and the body's contact damage (neither is hidden).</summary>
    public void DisableDamage()
    {
        meleeDamager?.DisableDamage();
        contactDamager?.DisableDamage();
    }

    /// <summary>Sets "Shooting" (with its sound) at most once a second while there is a target.</summary>
    public void CheckShootingTimer()
    {
        if (m_FireTimer > 0f) return;
        if (!HasTarget) return;
        m_Animator.SetTrigger(m_HashShootingPara);
        shootingAudio?.PlayRandomSound();
        m_FireTimer = 1f;
    }

    /// <summary>Launches one projectile from the shooting origin towards the remembered target position.</summary>
    public void Shooting()
    {
        var origin = shootingOrigin;
        if (origin is null || m_BulletPool is null) return;
        var local = origin.LocalPosition;
        float x = local.X, y = local.Y;
        if (m_SpriteForward.X > 0f) x = -x;
        var spawn = origin.TransformPoint(new Vector3(x, y, 0f));
        var projectile = m_BulletPool.Pop(new Vector2(spawn.X, spawn.Y));
        shootingAudio?.PlayRandomSound();
        var v = GetProjectilVelocity(m_TargetShootPosition, origin.Position);
        projectile.rigidbody2D.velocity = new Vector2(v.X, v.Y);
    }

    /// <summary>The launch velocity of the slowest throw from <paramref name="origin"/> that passes through
    /// <paramref name="target"/> under the 3D gravity setting; a fixed far throw (forward × 30, 21 up) when the target
    /// is out of reach at speed 30, when there is no gravity or when the target is the origin itself.</summary>
    internal Vector3 GetProjectilVelocity(Vector3 target, Vector3 origin)
    {
        var d = target - origin;
        var g = PhysicsQueries3D.Gravity;
        float gg = g.LengthSquared();
        float dd = d.LengthSquared();
        float b = Vector3.Dot(d, g) + ProjectileLaunchSpeed * ProjectileLaunchSpeed;
        float disc = b * b - gg * dd;
        // Without gravity, or with the target on the origin, the flight time is zero or unbounded: throw far instead.
        if (disc < 0f) return OutOfReach(d, Vector3.Zero);
        if (gg <= 0f || dd <= 0f || !float.IsFinite(disc)) return OutOfReach(d, new Vector3(m_SpriteForward, 0f));
        float t = MathF.Sqrt(MathF.Sqrt(4f * dd / gg));
        var v = d / t - g * t / 2f;
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : OutOfReach(d, new Vector3(m_SpriteForward, 0f));
    }

    // The far throw: 30 along the horizontal direction of d and 21 up; with no horizontal direction, along
    // fallback (zero for a target straight above or below, the facing when the throw has no defined arc at all).
    private static Vector3 OutOfReach(Vector3 d, Vector3 fallback)
    {
        var h = new Vector3(d.X, 0f, d.Z);
        float len = h.Length();
        h = len < 0.00001f ? fallback : h / len;
        h.Y = 0.7f;
        return h * ProjectileLaunchSpeed;
    }

    // ---- Hits and death ----

    /// <summary>Reacts to a hit that the enemy survives: "Hit", a knock-back away from the dealer, a new flicker and a
    /// camera shake. A lethal hit does nothing here.</summary>
    public void Hit(DamageDealer damager, HealthComponent damageable)
    {
        if (damageable.CurrentHealth <= 0) return;
        m_Animator.SetTrigger(m_HashHitPara);
        float dx = damager.Transform.Position.X - Transform.Position.X;
        float s = dx >= 0f ? 1f : -1f;
        m_MoveVector = new Vector3(-2f * s, 3f, 0f);
        if (m_FlickeringRoutine is not null)
        {
            StopRoutine(m_FlickeringRoutine);
            m_SpriteRenderer.color = m_OriginalColor;
        }
        m_FlickeringRoutine = StartRoutine(Flicker(damageable), m_FlickeringRoutine);
        CameraShaker.Shake(0.15f, 0.3f);
    }

    /// <summary>Dies: "Death", the death sound, no more movement, the body collider off and a camera shake.</summary>
    public void Die(DamageDealer damager, HealthComponent damageable)
    {
        m_Animator.SetTrigger(m_HashDeathPara);
        dieAudio?.PlayRandomSound();
        m_Dead = true;
        m_Collider.Enabled = false;
        CameraShaker.Shake(0.15f, 0.3f);
    }

    /// <summary>Plays a footstep.</summary>
    public void PlayFootStep() => footStepAudio?.PlayRandomSound();

    /// <summary>Toggles between the stored colour and a see-through one every <see cref="flickeringDuration"/>
    /// seconds for the health component's invulnerability duration, then shows the stored colour.</summary>
    protected IEnumerator Flicker(HealthComponent damageable)
    {
        var steps = m_FlickerSteps ??= new FlickerSteps(this);
        steps.Restart(damageable);
        return steps;
    }

    /// <summary>The flicker written out so one object serves every hit: a hit restarts it instead of making a new
    /// one.</summary>
    private sealed class FlickerSteps(EnemyBehaviour enemy) : IEnumerator
    {
        private HealthComponent _damageable = null!;
        private Color _transparent;
        private float _timer;
        private float _sinceLastChange;
        private bool _transparentShown;
        private bool _started;

        public object? Current => null;

        public void Restart(HealthComponent damageable)
        {
            _damageable = damageable;
            _started = false;
        }

        public void Reset() => _started = false;

        public bool MoveNext()
        {
            var sprite = enemy.m_SpriteRenderer;
            if (!_started)
            {
                _started = true;
                _transparent = enemy.m_OriginalColor.WithAlpha(0.2f);
                _timer = 0f;
                _sinceLastChange = 0f;
                _transparentShown = true;
                sprite.color = _transparent;
            }
            else
            {
                float dt = Clock.Delta;
                _timer += dt;
                _sinceLastChange += dt;
                if (_sinceLastChange > enemy.flickeringDuration)
                {
                    _sinceLastChange -= enemy.flickeringDuration;
                    _transparentShown = !_transparentShown;
                    sprite.color = _transparentShown ? _transparent : enemy.m_OriginalColor;
                }
            }
            if (_timer < _damageable.invulnerabilityDuration) return true;
            sprite.color = enemy.m_OriginalColor;
            return false;
        }
    }
}
