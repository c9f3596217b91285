using System.Collections;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Hud;
using Arcade.Kits.Platformer.Audio;
using Arcade.Kits.Platformer.Characters;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Pools;
using Arcade.Kits.Platformer.StateBehaviours;
using Arcade.Kits.Platformer.UI;

namespace Arcade.Game.Platformer.Hero;

/// <summary>The platformer hero: its tuning values, its move vector and the small operations that its animation
/// states call (the kit's state behaviours, linked to the hero before its first frame). By itself it only applies the
/// move vector every physics step, moves the muzzle points and the camera's follow point, and watches the pause
/// button every frame.</summary>
public class PlayerCharacter : Component, IHeroStateOperations, ICheckpointUser, IUnpausable, ICharacterStateTarget
{
    // The single hero; a destroyed one answers as missing through PlayerInstance.
    protected static PlayerCharacter? s_PlayerInstance;

    public SpriteRenderer? spriteRenderer;
    public HealthComponent? damageable;
    public DamageDealer? meleeDamager;
    public Transform? facingLeftBulletSpawnPoint;
    public Transform? facingRightBulletSpawnPoint;
    public BulletPool? bulletPool;
    public Transform? cameraFollowTarget;

    public float maxSpeed = 10f; // world units/s, default 10: top horizontal speed
    public float groundAcceleration = 100f; // world units/s², default 100: full speed in a tenth of a second
    public float groundDeceleration = 100f; // world units/s², default 100: stops as quickly as it starts
    public float pushingSpeedProportion; // share of maxSpeed (0..1), default 0, the template sets it: pushing is slow
    public float airborneAccelProportion; // share (0..1), default 0, the template sets it: less steering in the air
    public float airborneDecelProportion; // share (0..1), default 0, the template sets it: a jump keeps its momentum
    public float gravity = 50f; // world units/s² downward, default 50: with jumpSpeed 20 a jump peaks 4 units up
    public float jumpSpeed = 20f; // world units/s upward at take-off, default 20
    public float jumpAbortSpeedReduction = 100f; // world units/s², default 100: a released jump brakes: a tap jumps low
    /// <summary>How long a jump pressed in the air is kept for the landing: a press just before (or on) the step the
    /// hero lands would otherwise be lost. In seconds, default 0.1 (five physics steps).</summary>
    public float jumpBufferTime = 0.1f;
    /// <summary>How long after running off an edge a jump press still jumps, in seconds; the default 0 jumps from
    /// the ground only.</summary>
    public float coyoteTime;
    public float hurtJumpAngle = 45f; // degrees up from level, default 45, kept inside 0..90: knock-back slope
    public float hurtJumpSpeed = 5f; // world units/s, default 5: knock-back speed when hurt or killed
    public float flickeringDuration = 0.1f; // seconds, default 0.1: one on/off step of the hurt flicker
    public float meleeAttackDashSpeed = 5f; // world units/s, default 5: the forward lunge of a swing
    public bool dashWhileAirborne;

    public RandomAudioPlayer? footstepAudioPlayer;
    public RandomAudioPlayer? landingAudioPlayer;
    public RandomAudioPlayer? hurtAudioPlayer;
    public RandomAudioPlayer? meleeAttackAudioPlayer;
    public RandomAudioPlayer? rangedAttackAudioPlayer;

    public float shotsPerSecond = 1f; // per second, default 1: fire rate while the button is held
    public float bulletSpeed = 5f; // world units/s, default 5
    public float holdingGunTimeoutDuration = 10f; // seconds, default 10: gun stays raised after the last shot
    public bool rightBulletSpawnPointAnimated = true;

    public float cameraHorizontalFacingOffset; // world units, default 0: how far ahead of the facing the camera looks
    public float cameraHorizontalSpeedOffset; // seconds, default 0: the camera leads by this much of the hero's speed
    public float cameraVerticalInputOffset; // world units, default 0: how far the camera looks up/down on a held stick
    public float maxHorizontalDeltaDampTime; // seconds, default 0 (no easing): time the look-ahead takes to build
    public float maxVerticalDeltaDampTime; // seconds, default 0 (no easing): time the look up/down takes to build
    public float verticalCameraOffsetDelay; // seconds, default 0: stick held this long before the camera looks up/down

    public bool spriteOriginallyFacesLeft;

    protected CharacterMover? m_CharacterController2D;
    protected AnimationController? m_Animator;
    protected CapsuleCollider2D? m_Capsule;
    protected Transform? m_Transform;
    protected Vector2 m_MoveVector;
    // Seconds a jump press is still waiting for the ground; negative when one was taken at this step.
    protected float m_JumpBufferLeft;
    // Seconds a jump may still start after the hero left the ground without jumping.
    protected float m_CoyoteLeft;
    protected List<PushableObject> m_CurrentPushables = new(4);
    protected PushableObject? m_CurrentPushable;
    protected float m_TanHurtJumpAngle;
    protected WaitSeconds? m_FlickeringWait;
    protected Routine? m_FlickerRoutine;
    protected Transform? m_CurrentBulletSpawnPoint;
    protected float m_ShotSpawnGap;
    protected WaitSeconds? m_ShotSpawnWait;
    protected Routine? m_ShootingRoutine;
    protected float m_NextShotTime;
    protected bool m_IsFiring;
    protected float m_ShotTimer;
    protected float m_HoldingGunTimeRemaining;
    protected Tile? m_CurrentSurface;
    protected float m_CamFollowHorizontalSpeed;
    protected float m_CamFollowVerticalSpeed;
    protected float m_VerticalCameraOffsetTimer;
    protected InventoryController? m_InventoryController;
    protected Checkpoint? m_LastCheckpoint;
    protected Vector2 m_StartingPosition;
    protected bool m_StartingFacingLeft;
    protected bool m_InPause;

    protected readonly int m_HashHorizontalSpeedPara;
    protected readonly int m_HashVerticalSpeedPara;
    protected readonly int m_HashGroundedPara;
    protected readonly int m_HashCrouchingPara;
    protected readonly int m_HashPushingPara;
    protected readonly int m_HashTimeoutPara;
    protected readonly int m_HashRespawnPara;
    protected readonly int m_HashDeadPara;
    protected readonly int m_HashHurtPara;
    protected readonly int m_HashForcedRespawnPara;
    protected readonly int m_HashMeleeAttackPara;
    protected readonly int m_HashHoldingGunPara;

    protected const float k_MinHurtJumpAngle = 0.001f;
    protected const float k_MaxHurtJumpAngle = 89.999f;
    protected const float k_GroundedStickingVelocityMultiplier = 3f;

    // A buffer for contact queries, made once so a query would not allocate. No operation uses it: the character
    // mover does its own contact tracking.
    protected ContactPoint2D[] m_ContactsBuffer = new ContactPoint2D[16];

    /// <summary>The scene the pause button opens on top of the level.</summary>
    public const string PauseMenuSceneName = PauseMenu.SceneName;

    /// <summary>The effect each footstep asks the effects controller for.</summary>
    public const string FootstepEffectName = "DustPuff";

    private static readonly int s_DustPuffHash = VisualEffects.StringToHash(FootstepEffectName);
    private static readonly WaitSeconds s_FallThroughWait = new(0.5f);
    private static readonly WaitSeconds s_DeathPause = new(1f);
    private static readonly WaitSeconds s_GameOverPause = new(2f);

    private readonly RayHit2D[] _muzzleHits = new RayHit2D[12];
    private Action? _keysChanged;

    public PlayerCharacter()
    {
        m_HashHorizontalSpeedPara = AnimationController.NameToHash("HorizontalSpeed");
        m_HashVerticalSpeedPara = AnimationController.NameToHash("VerticalSpeed");
        m_HashGroundedPara = AnimationController.NameToHash("Grounded");
        m_HashCrouchingPara = AnimationController.NameToHash("Crouching");
        m_HashPushingPara = AnimationController.NameToHash("Pushing");
        m_HashTimeoutPara = AnimationController.NameToHash("Timeout");
        m_HashRespawnPara = AnimationController.NameToHash("Respawn");
        m_HashDeadPara = AnimationController.NameToHash("Dead");
        m_HashHurtPara = AnimationController.NameToHash("Hurt");
        m_HashForcedRespawnPara = AnimationController.NameToHash("ForcedRespawn");
        m_HashMeleeAttackPara = AnimationController.NameToHash("MeleeAttack");
        m_HashHoldingGunPara = AnimationController.NameToHash("HoldingGun");
    }

    /// <summary>The hero registered most recently, or null when there is none or its object has been destroyed
    /// (after a scene change): callers test it before use.</summary>
    public static PlayerCharacter? PlayerInstance => s_PlayerInstance.Exists() ? s_PlayerInstance : null;

    /// <summary>The inventory on the hero's own object.</summary>
    public InventoryController? inventoryController => m_InventoryController;

    /// <summary>The tile under the hero's feet (for surface sounds and effects), or null.</summary>
    public Tile? CurrentSurface => m_CurrentSurface;

    /// <summary>The crate being pushed, or null.</summary>
    public PushableObject? CurrentPushable => m_CurrentPushable;

    /// <summary>The muzzle point for the current facing.</summary>
    public Transform? CurrentBulletSpawnPoint => m_CurrentBulletSpawnPoint;

    /// <summary>The last checkpoint touched, or null.</summary>
    public Checkpoint? LastCheckpoint => m_LastCheckpoint;

    /// <summary>True while the pause menu is open (until the unpause sequence has ended).</summary>
    public bool InPause => m_InPause;

    /// <summary>Seconds the raised gun has left after the fire button was let go.</summary>
    public float HoldingGunTimeRemaining => m_HoldingGunTimeRemaining;

    /// <summary>True while a <see cref="Shoot"/> routine is held.</summary>
    public bool IsShooting => m_ShootingRoutine is { IsRunning: true };

    float IHeroStateOperations.JumpSpeed => jumpSpeed;
    float IHeroStateOperations.PushingSpeedProportion => pushingSpeedProportion;
    float IHeroStateOperations.MeleeAttackDashSpeed => meleeAttackDashSpeed;
    bool IHeroStateOperations.DashWhileAirborne => dashWhileAirborne;
    float IHeroStateOperations.HurtJumpSpeed => hurtJumpSpeed;

    private static PlayerInput? Input => PlayerInput.Instance;
    private CharacterMover Mover => m_CharacterController2D!;
    private AnimationController Animator => m_Animator!;

    // ---- Set-up ----

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        s_PlayerInstance = this;
        FetchOwnComponents();
        m_CurrentBulletSpawnPoint = spriteOriginallyFacesLeft ? facingLeftBulletSpawnPoint : facingRightBulletSpawnPoint;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // A hero put together in code gets its parts after creation: look again for what was not there yet.
        FetchOwnComponents();
        m_CurrentBulletSpawnPoint ??= spriteOriginallyFacesLeft ? facingLeftBulletSpawnPoint : facingRightBulletSpawnPoint;

        hurtJumpAngle = Math.Clamp(hurtJumpAngle, k_MinHurtJumpAngle, k_MaxHurtJumpAngle);
        m_TanHurtJumpAngle = MathF.Tan(FloatMath.Deg2Rad * hurtJumpAngle);
        m_FlickeringWait = new WaitSeconds(flickeringDuration);
        meleeDamager?.DisableDamage();
        m_ShotSpawnGap = 1f / shotsPerSecond;
        m_NextShotTime = Clock.Time;
        if (!FloatMath.Approximately(maxHorizontalDeltaDampTime, 0f))
            m_CamFollowHorizontalSpeed = (maxSpeed * cameraHorizontalSpeedOffset + cameraHorizontalFacingOffset) / maxHorizontalDeltaDampTime;
        if (!FloatMath.Approximately(maxVerticalDeltaDampTime, 0f))
            m_CamFollowVerticalSpeed = cameraVerticalInputOffset / maxVerticalDeltaDampTime;
        m_Animator?.LinkBehaviours<IHeroStateOperations>(this);
        // A key's remove event runs while the key is still held, so a display refreshed from it alone would go on
        // showing a key a door has just used up: refresh once more after every change.
        if (m_InventoryController is not null && _keysChanged is null)
        {
            _keysChanged = KeyInventoryEvent;
            m_InventoryController.KeysChanged += _keysChanged;
        }
        var p = Transform.Position;
        m_StartingPosition = new Vector2(p.X, p.Y);
        m_StartingFacingLeft = GetFacing() < 0f;
    }

    private void FetchOwnComponents()
    {
        m_CharacterController2D ??= GetComponent<CharacterMover>();
        m_Animator ??= GetComponent<AnimationController>();
        m_Capsule ??= GetComponent<CapsuleCollider2D>();
        m_Transform ??= Transform;
        m_InventoryController ??= GetComponent<InventoryController>();
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        // The states (run before this by the animator) have had their look at this step's press.
        // A press while crouched on the ground does nothing, now or when the crouch ends.
        if (m_JumpBufferLeft < 0f) m_JumpBufferLeft = 0f;
        else if (Input is { } input && input.Jump.Down && !(Mover.IsGrounded && input.Vertical.Value < 0f)) m_JumpBufferLeft = jumpBufferTime;
        else m_JumpBufferLeft = MathF.Max(0f, m_JumpBufferLeft - Clock.Delta);
        Mover.Move(m_MoveVector * Clock.Delta);
        Animator.SetFloat(m_HashHorizontalSpeedPara, m_MoveVector.X);
        Animator.SetFloat(m_HashVerticalSpeedPara, m_MoveVector.Y);
        UpdateBulletSpawnPointPositions();
        UpdateCameraFollowTargetPosition();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var input = Input;
        if (input is null || !input.Pause.DownThisFrame) return;
        if (m_InPause)
        {
            // The menu steps back from its settings or controls first; from its buttons it resumes.
            if (Find.Component<PauseMenu>() is { } menu && menu.IsAlive) menu.Back();
            else Unpause();
            return;
        }
        if (ScreenFader.IsFading) return;
        input.ReleaseControl(false);
        input.GainPauseControl();
        m_InPause = true;
        Clock.Scale = 0f;
        Scenes.LoadAdded(PauseMenuSceneName);
    }

    // ---- Move vector ----

    public void SetMoveVector(Vector2 newMoveVector) => m_MoveVector = newMoveVector;
    public void SetHorizontalMovement(float newHorizontalMovement) => m_MoveVector.X = newHorizontalMovement;
    public void SetVerticalMovement(float newVerticalMovement) => m_MoveVector.Y = newVerticalMovement;
    public void IncrementMovement(Vector2 additionalMovement) => m_MoveVector += additionalMovement;
    public void IncrementHorizontalMovement(float additionalHorizontalMovement) => m_MoveVector.X += additionalHorizontalMovement;
    public void IncrementVerticalMovement(float additionalVerticalMovement) => m_MoveVector.Y += additionalVerticalMovement;
    public Vector2 GetMoveVector() => m_MoveVector;

    // ---- Locomotion ----

    public void GroundedHorizontalMovement(bool useInput, float speedScale = 1f)
    {
        float target = 0f, rate = groundDeceleration;
        if (useInput && Input is { } input)
        {
            target = input.Horizontal.Value * maxSpeed * speedScale;
            rate = input.Horizontal.ReceivingInput ? groundAcceleration : groundDeceleration;
        }
        m_MoveVector.X = FloatMath.MoveTowards(m_MoveVector.X, target, rate * Clock.Delta);
    }

    public void GroundedVerticalMovement()
    {
        float dt = Clock.Delta;
        m_MoveVector.Y -= gravity * dt;
        float limit = -gravity * dt * k_GroundedStickingVelocityMultiplier;
        if (m_MoveVector.Y < limit) m_MoveVector.Y = limit;
    }

    public void AirborneHorizontalMovement()
    {
        var input = Input;
        float value = input?.Horizontal.Value ?? 0f;
        bool receiving = input?.Horizontal.ReceivingInput ?? false;
        float target = value * maxSpeed;
        float rate = receiving ? groundAcceleration * airborneAccelProportion : groundDeceleration * airborneDecelProportion;
        m_MoveVector.X = FloatMath.MoveTowards(m_MoveVector.X, target, rate * Clock.Delta);
    }

    public void AirborneVerticalMovement()
    {
        if (FloatMath.Approximately(m_MoveVector.Y, 0f)) m_MoveVector.Y = 0f;
        else if (Mover.IsCeilinged && m_MoveVector.Y > 0f) m_MoveVector.Y = 0f;
        m_MoveVector.Y -= gravity * Clock.Delta;
    }

    public void UpdateJump()
    {
        // Just off an edge, a press still jumps as from the ground.
        if (m_CoyoteLeft > 0f && m_MoveVector.Y <= 0f && Input is { } input && input.Jump.Down)
        {
            m_CoyoteLeft = 0f;
            m_JumpBufferLeft = -1f;
            m_MoveVector.Y = jumpSpeed;
        }
        bool held = Input?.Jump.Held ?? false;
        if (!held && m_MoveVector.Y > 0f) m_MoveVector.Y -= jumpAbortSpeedReduction * Clock.Delta;
    }

    public bool CheckForJumpInput()
    {
        var input = Input;
        if (input is null || !(input.Jump.Down || (m_JumpBufferLeft > 0f && input.Jump.Enabled))) return false;
        m_JumpBufferLeft = -1f;
        m_CoyoteLeft = 0f;
        return true;
    }

    public bool CheckForGrounded()
    {
        bool wasGrounded = Animator.GetBool(m_HashGroundedPara);
        bool grounded = Mover.IsGrounded;
        if (grounded)
        {
            // Standing (not crouched, not rising from a jump): a walk off the edge keeps a moment to jump.
            if (m_MoveVector.Y <= 0f && !Animator.GetBool(m_HashCrouchingPara)) m_CoyoteLeft = coyoteTime;
            FindCurrentSurface();
            if (!wasGrounded && m_MoveVector.Y < -1f) landingAudioPlayer?.PlayRandomSound(m_CurrentSurface);
        }
        else
        {
            m_CurrentSurface = null;
            m_CoyoteLeft = MathF.Max(0f, m_CoyoteLeft - Clock.Delta);
        }
        Animator.SetBool(m_HashGroundedPara, grounded);
        return grounded;
    }

    public bool IsFalling() => m_MoveVector.Y < 0f && !Animator.GetBool(m_HashGroundedPara);

    public void CheckForCrouching() => Animator.SetBool(m_HashCrouchingPara, (Input?.Vertical.Value ?? 0f) < 0f);

    public void UpdateFacing()
    {
        float h = Input?.Horizontal.Value ?? 0f;
        if (h < 0f) UpdateFacing(true);
        else if (h > 0f) UpdateFacing(false);
    }

    public void UpdateFacing(bool faceLeft)
    {
        if (faceLeft)
        {
            spriteRenderer!.flipX = !spriteOriginallyFacesLeft;
            m_CurrentBulletSpawnPoint = facingLeftBulletSpawnPoint;
        }
        else
        {
            spriteRenderer!.flipX = spriteOriginallyFacesLeft;
            m_CurrentBulletSpawnPoint = facingRightBulletSpawnPoint;
        }
    }

    public float GetFacing() => spriteRenderer!.flipX == spriteOriginallyFacesLeft ? 1f : -1f;

    // ---- Pushing, surfaces and falling through ----

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        // A crate's reach is usually a child trigger of the crate, not a collider of its own object.
        var pushable = other.SceneObject.GetComponentInParent<PushableObject>();
        // One entry per contact begun, so a crate reached through two of its volumes stays listed until both end.
        if (pushable is not null) m_CurrentPushables.Add(pushable);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnd2D(Collider2D other)
    {
        var pushable = other.SceneObject.GetComponentInParent<PushableObject>();
        if (pushable is not null) m_CurrentPushables.Remove(pushable);
    }

    public void CheckForPushing()
    {
        var previous = m_CurrentPushable;
        m_CurrentPushable = null;
        bool pushing = false;
        if (m_CurrentPushables.Count > 0)
        {
            float h = Input?.Horizontal.Value ?? 0f;
            float hx = Transform.Position.X;
            for (int i = 0; i < m_CurrentPushables.Count; i++)
            {
                var p = m_CurrentPushables[i];
                if (!p.Exists()) continue;
                float px = p.PushablePosition.Position.X;
                if ((h < -FloatMath.SmallestPositive && px < hx) || (h > FloatMath.SmallestPositive && px > hx))
                {
                    m_CurrentPushable = p;
                    var target = h > 0f ? p.PushRightPosition : p.PushLeftPosition;
                    Mover.Teleport(new Vector2(target.Position.X, Mover.Position.Y));
                    pushing = true;
                    break;
                }
            }
        }
        if (previous.Exists() && previous != m_CurrentPushable) previous.EndPushing();
        Animator.SetBool(m_HashPushingPara, pushing);
    }

    public void StartPushing()
    {
        if (m_CurrentPushable.Exists()) m_CurrentPushable.StartPushing();
    }

    public void StopPushing()
    {
        if (m_CurrentPushable.Exists()) m_CurrentPushable.EndPushing();
    }

    public void MovePushable()
    {
        if (m_CurrentPushable.Exists() && m_CurrentPushable.Grounded) m_CurrentPushable.Move(m_MoveVector * Clock.Delta);
    }

    public void FindCurrentSurface()
    {
        var under = Mover.GroundColliders;
        var c = under[0] ?? under[1];
        if (c is null) return;
        var p = Transform.Position;
        var tile = ColliderLookup.Instance.FindTileForOverride(c, new Vector2(p.X, p.Y), -Vector2.UnitY);
        if (tile is not null) m_CurrentSurface = tile;
    }

    public void PlayFootstep()
    {
        footstepAudioPlayer?.PlayRandomSound(m_CurrentSurface);
        var p = Transform.Position;
        VisualEffects.Service?.Trigger(s_DustPuffHash, new Vector3(p.X, p.Y, p.Z - 1f), 0f, false, null, m_CurrentSurface);
    }

    public void TeleportToColliderBottom()
    {
        var capsule = m_Capsule!;
        var target = Mover.Position + capsule.offset + new Vector2(0f, -capsule.size.Y * 0.5f);
        Mover.Teleport(target);
    }

    public bool CheckForFallInput()
    {
        var input = Input;
        return input is not null && input.Vertical.Value < -FloatMath.SmallestPositive && input.Jump.Down;
    }

    public bool MakePlatformFallthrough()
    {
        var under = Mover.GroundColliders;
        var lookup = ColliderLookup.Instance;
        int colliderCount = 0, platformCount = 0;
        for (int i = 0; i < under.Length; i++)
        {
            var c = under[i];
            if (c is null) continue;
            colliderCount++;
            if (lookup.HasPlatformEffector(c)) platformCount++;
        }
        if (platformCount != colliderCount) return false;
        // The span is re-read after each resetter: adding components must not be read through a stale view.
        for (int i = 0; i < CharacterMover.GroundProbeCount; i++)
        {
            var c = Mover.GroundColliders[i];
            if (c is null) continue;
            var effector = lookup.GetPlatformEffector(c);
            if (effector is null) continue;
            effector.SceneObject.AddComponent<FallThroughResetter>().StartFall(effector);
            StartRoutine(FallThroughtInvincibility());
        }
        return true;
    }

    private IEnumerator FallThroughtInvincibility()
    {
        damageable!.EnableInvulnerability(true);
        yield return s_FallThroughWait;
        damageable.DisableInvulnerability();
    }

    // ---- Melee and gun ----

    public bool CheckForMeleeAttackInput() => Input?.MeleeAttack.Down ?? false;

    public void MeleeAttack() => Animator.SetTrigger(m_HashMeleeAttackPara);

    public void EnableMeleeAttack()
    {
        var dealer = meleeDamager!;
        dealer.EnableDamage();
        dealer.disableDamageAfterHit = true;
        meleeAttackAudioPlayer?.PlayRandomSound();
    }

    public void DisableMeleeAttack() => meleeDamager!.DisableDamage();

    public bool CheckForHoldingGun()
    {
        if (Input?.RangedAttack.Held ?? false)
        {
            Animator.SetBool(m_HashHoldingGunPara, true);
            m_HoldingGunTimeRemaining = holdingGunTimeoutDuration;
            return true;
        }
        m_HoldingGunTimeRemaining -= Clock.Delta;
        if (m_HoldingGunTimeRemaining <= 0f) Animator.SetBool(m_HashHoldingGunPara, false);
        return false;
    }

    public void ForceNotHoldingGun() => Animator.SetBool(m_HashHoldingGunPara, false);

    public void CheckAndFireGun()
    {
        var input = Input;
        bool held = input?.RangedAttack.Held ?? false;
        bool holdingGun = Animator.GetBool(m_HashHoldingGunPara);
        // A handle whose routine ended by itself (fire let go during a hurt or a swing, when nothing here runs) is
        // no handle: the new hold must fire.
        if (held && holdingGun && m_ShootingRoutine is not { IsRunning: true }) m_ShootingRoutine = StartRoutine(Shoot());
        bool released = input?.RangedAttack.Up ?? false;
        if ((released || !holdingGun) && m_ShootingRoutine is not null)
        {
            StopRoutine(m_ShootingRoutine);
            m_ShootingRoutine = null;
        }
    }

    protected IEnumerator Shoot()
    {
        while (Input?.RangedAttack.Held ?? false)
        {
            if (Clock.Time >= m_NextShotTime)
            {
                SpawnBullet();
                m_NextShotTime = Clock.Time + m_ShotSpawnGap;
            }
            yield return null;
        }
    }

    protected void SpawnBullet()
    {
        var muzzle = m_CurrentBulletSpawnPoint!;
        var hero = Transform.Position;
        var m = muzzle.Position;
        var origin = new Vector2(hero.X, m.Y);
        var offset = new Vector2(m.X - hero.X, 0f);
        float distance = offset.Length();
        if (distance > 0f)
        {
            var filter = Mover.ContactFilter;
            int n = Physics2DQueries.RaycastAll(origin, offset / distance, distance, in filter, _muzzleHits);
            // Something between the body and the muzzle (the ray starts inside the body, which it does not report).
            for (int i = 0; i < n; i++) _muzzleHits[i] = default;
            if (n > 0) return;
        }
        var bullet = bulletPool!.Pop(new Vector2(m.X, m.Y));
        bool facingLeft = muzzle == facingLeftBulletSpawnPoint;
        bullet.rigidbody2D.velocity = new Vector2(facingLeft ? -bulletSpeed : bulletSpeed, 0f);
        bullet.spriteRenderer.flipX = facingLeft ^ bullet.bullet.spriteOriginallyFacesLeft;
        rangedAttackAudioPlayer?.PlayRandomSound();
    }

    protected void UpdateBulletSpawnPointPositions()
    {
        var left = facingLeftBulletSpawnPoint;
        var right = facingRightBulletSpawnPoint;
        if (left is null || right is null) return;
        if (rightBulletSpawnPointAnimated)
        {
            var r = right.LocalPosition;
            left.LocalPosition = new Vector3(-r.X, r.Y, 0f);
        }
        else
        {
            var l = left.LocalPosition;
            right.LocalPosition = new Vector3(-l.X, l.Y, 0f);
        }
    }

    // ---- Hurt, death, respawn and pause ----

    public void EnableInvulnerability() => damageable!.EnableInvulnerability();

    public void DisableInvulnerability() => damageable!.DisableInvulnerability();

    public Vector2 GetHurtDirection()
    {
        var d = damageable!.GetDamageDirection();
        if (d.Y < 0f) return new Vector2(d.X < 0f ? -1f : 1f, 0f);
        var v = new Vector2(d.X, MathF.Abs(d.X) * m_TanHurtJumpAngle);
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    /// <summary>The health component's damage event: turns towards the dealer, becomes invulnerable, plays the hurt
    /// reaction and, after a surviving hit from a force-respawn dealer, goes back to the last checkpoint.</summary>
    public void OnHurt(DamageDealer damager, HealthComponent damageable)
    {
        var input = Input;
        if (input is null || !input.HaveControl)
        {
            // No reaction without control (a cut-scene, the way back to a checkpoint), but no hit every step either:
            // a hero lying on a row of spikes would otherwise lose a heart per spike per step.
            if (!damageable.IsInvulnerable) damageable.EnableInvulnerability();
            return;
        }
        UpdateFacing(damageable.GetDamageDirection().X > 0f);
        damageable.EnableInvulnerability();
        Animator.SetTrigger(m_HashHurtPara);
        if (damageable.CurrentHealth > 0 && damager.forceRespawn) Animator.SetTrigger(m_HashForcedRespawnPara);
        Animator.SetBool(m_HashGroundedPara, false);
        hurtAudioPlayer?.PlayRandomSound();
        if (damager.forceRespawn && damageable.CurrentHealth > 0) StartRoutine(DieRespawnRoutine(false, true));
    }

    /// <summary>The health component's death event: dies and comes back at the starting point with full health.</summary>
    public void OnDie()
    {
        Animator.SetTrigger(m_HashDeadPara);
        StartRoutine(DieRespawnRoutine(true, false));
    }

    private IEnumerator DieRespawnRoutine(bool resetHealth, bool useCheckPoint)
    {
        m_Dying = true;
        Input?.ReleaseControl(true);
        // Untouchable until it is back: the wait and the fade outlast the hurt invulnerability, and the hazard that
        // sent the hero back is still under it.
        damageable!.EnableInvulnerability(ignoreTimer: true);
        yield return s_DeathPause;
        yield return ScreenFader.FadeSceneOut(useCheckPoint ? FadeType.Black : FadeType.GameOver);
        if (!useCheckPoint) yield return s_GameOverPause;
        Respawn(resetHealth, useCheckPoint);
        // The grace after coming back is shown as every other one is, so the player knows the hero cannot be hit.
        damageable.EnableInvulnerability();
        StartFlickering();
        yield return WaitEndOfFrame.Instance;
        yield return ScreenFader.FadeSceneIn();
        m_Dying = false;
        // Paused meanwhile, the menu keeps the controls until it closes.
        if (!m_InPause) Input?.GainControl();
    }

    public void StartFlickering() => m_FlickerRoutine = StartRoutine(Flicker());

    public void StopFlickering()
    {
        StopRoutine(m_FlickerRoutine);
        spriteRenderer!.Enabled = true;
    }

    protected IEnumerator Flicker()
    {
        float timer = 0f;
        while (timer < damageable!.invulnerabilityDuration)
        {
            spriteRenderer!.Enabled = !spriteRenderer.Enabled;
            yield return m_FlickeringWait;
            timer += flickeringDuration;
        }
        spriteRenderer!.Enabled = true;
    }

    public void Respawn(bool resetHealth, bool useCheckpoint)
    {
        if (resetHealth) damageable!.SetHealth(damageable.startingHealth);
        Animator.ResetTrigger(m_HashHurtPara);
        if (m_FlickerRoutine is not null) StopFlickering();
        Animator.SetTrigger(m_HashRespawnPara);
        if (useCheckpoint && m_LastCheckpoint.Exists())
        {
            UpdateFacing(m_LastCheckpoint.respawnFacingLeft);
            ObjectTeleporter.Teleport(SceneObject, m_LastCheckpoint.Position);
        }
        else
        {
            UpdateFacing(m_StartingFacingLeft);
            ObjectTeleporter.Teleport(SceneObject, new Vector3(m_StartingPosition.X, m_StartingPosition.Y, 0f));
        }
    }

    public void SetChekpoint(Checkpoint checkpoint) => m_LastCheckpoint = checkpoint;

    /// <summary>Bound to the inventory's key events: refreshes the key display, when the level has one.</summary>
    public void KeyInventoryEvent()
    {
        var display = KeyDisplay.Instance;
        if (display is not null) display.OnInventoryChanged(m_InventoryController);
    }

    public void Unpause()
    {
        // Paused is the hero's own flag, not the clock's scale, which a cut-scene's slow motion also sets: a menu
        // that is shown always closes.
        if (!m_InPause || m_Unpausing) return;
        m_Unpausing = true;
        StartRoutine(UnpauseRoutine());
    }

    protected IEnumerator UnpauseRoutine()
    {
        Clock.Scale = 1f;
        Scenes.Unload(PauseMenuSceneName);
        // Control comes back after a step: that step takes the presses made in the menu, so none reaches the hero.
        yield return WaitPhysicsStep.Instance;
        // A death in that step keeps the controls until the hero is back; the death gives them back itself.
        if (!m_Dying) Input?.GainControl();
        yield return WaitEndOfFrame.Instance;
        m_InPause = false;
        m_Unpausing = false;
    }

    private bool m_Unpausing, m_Dying;

    // ---- Camera follow target ----

    protected void UpdateCameraFollowTargetPosition()
    {
        var target = cameraFollowTarget;
        if (target is null) return;
        float dt = Clock.Delta;
        var local = target.LocalPosition;
        float x = cameraHorizontalFacingOffset * GetFacing() + m_MoveVector.X * cameraHorizontalSpeedOffset;
        if (!FloatMath.Approximately(m_CamFollowHorizontalSpeed, 0f))
            x = local.X + (x - local.X) * Math.Clamp(m_CamFollowHorizontalSpeed * dt, 0f, 1f);

        float v = Input?.Vertical.Value ?? 0f;
        float y;
        bool delayed = false;
        if (FloatMath.Approximately(v, 0f))
        {
            m_VerticalCameraOffsetTimer = 0f;
        }
        else
        {
            m_VerticalCameraOffsetTimer += dt;
            delayed = m_VerticalCameraOffsetTimer < verticalCameraOffsetDelay;
        }
        if (delayed)
        {
            y = 0f;
        }
        else
        {
            y = v * cameraVerticalInputOffset;
            if (!FloatMath.Approximately(m_CamFollowVerticalSpeed, 0f))
                y = FloatMath.MoveTowards(local.Y, y, m_CamFollowVerticalSpeed * dt);
        }
        target.LocalPosition = new Vector3(x, y, 0f);
    }
}
