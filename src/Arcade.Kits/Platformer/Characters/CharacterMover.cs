using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Platformer.Characters;

/// <summary>The component a character moves by; the engine's <see cref="CharacterMotor2D"/> does its sweeping.
/// Moves a character's kinematic body through the level. Other components ask it to <see cref="Move"/>
/// during their physics steps; it adds those displacements up and performs them in its own physics step, which runs
/// after theirs, with collide-and-slide against <see cref="groundedLayerMask"/>. After the move it reports whether the
/// body stands on ground (<see cref="IsGrounded"/>), touches a ceiling (<see cref="IsCeilinged"/>) and what lies under
/// each of its three ground probes (<see cref="GroundColliders"/>: left, centre, right).
/// <para>The object needs a <see cref="RigidBody2D"/> (made kinematic here) and a capsule, circle or box collider;
/// a capsule is preferred when there are several.</para></summary>
[CallOrder(100)]
public sealed class CharacterMover : Component
{
    /// <summary>Number of ground probes, and so the length of <see cref="GroundColliders"/>.</summary>
    public const int GroundProbeCount = CharacterMotor2D.ProbeCount;

    /// <summary>Layers that block the body and count as ground; 0 takes the layers the object's own layer meets.</summary>
    public int groundedLayerMask;

    /// <summary>How far below the capsule's lower end ground still counts, in world units (default 0.1: slack, so a
    /// body a hair above a slope or a platform edge still stands).</summary>
    public float groundedRaycastDistance = 0.1f;

    [RuntimeOnly] private CharacterMotor2D? _motor;
    [RuntimeOnly] private Vector2 _pending;

    /// <summary>The body the mover moves.</summary>
    public RigidBody2D RigidBody => Motor.Body;

    /// <summary>The collider whose shape is swept.</summary>
    public Collider2D Shape => Motor.Shape;

    /// <summary>True when ground lay under a probe after the last move or check.</summary>
    public bool IsGrounded => _motor?.IsGrounded ?? false;

    /// <summary>True when the last move met a ceiling or the last check found one.</summary>
    public bool IsCeilinged => _motor?.IsCeilinged ?? false;

    /// <summary>The collider under each of the three ground probes (left, centre, right), or null.</summary>
    public ReadOnlySpan<Collider2D?> GroundColliders => Motor.GroundColliders;

    /// <summary>The layers that count as ground (<see cref="groundedLayerMask"/>, or the object's collision layers).</summary>
    public int GroundedLayerMask => Motor.LayerMask;

    /// <summary>The layers and options the body collides with, for queries made on its behalf.</summary>
    public ContactFilter2D ContactFilter => Motor.ContactFilter;

    /// <summary>The body's position (x, y).</summary>
    public Vector2 Position => Motor.Position;

    /// <summary>The displacement still to be performed at the next physics step.</summary>
    public Vector2 PendingMove => _pending;

    private CharacterMotor2D Motor => _motor ?? throw new InvalidOperationException($"'{Name}' has no body or collider for its character mover.");

    /// <inheritdoc/>
    protected override void OnCreated() => Build();

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // Scene files set the fields after creation: take the mask and probe reach as they are now.
        if (_motor is null) Build();
        else Configure(_motor);
    }

    /// <summary>Adds <paramref name="displacement"/> to the move performed at the next physics step.</summary>
    public void Move(Vector2 displacement) => _pending += displacement;

    /// <summary>Puts the body at <paramref name="position"/> at once; a move still pending is dropped.</summary>
    public void Teleport(Vector2 position)
    {
        _pending = Vector2.Zero;
        Motor.Teleport(position);
    }

    /// <summary>Probes at the lower end of the capsule (the ground and the three ground colliders) or at its upper end
    /// (the ceiling), without moving.</summary>
    public void CheckCapsuleEndCollisions(bool bottom = true)
    {
        if (bottom) Motor.CheckGround();
        else Motor.CheckCeiling();
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (_motor is null) return;
        var move = _pending;
        _pending = Vector2.Zero;
        _motor.Move(move);
    }

    private void Build()
    {
        var body = GetComponent<RigidBody2D>();
        var shape = (Collider2D?)GetComponent<CapsuleCollider2D>() ?? (Collider2D?)GetComponent<CircleCollider2D>() ?? GetComponent<BoxCollider2D>();
        if (body is null || shape is null) return;
        body.bodyType = BodyType2D.Kinematic;
        _motor = new CharacterMotor2D(body, shape);
        Configure(_motor);
    }

    private void Configure(CharacterMotor2D motor)
    {
        if (groundedLayerMask != 0) motor.LayerMask = groundedLayerMask;
        motor.GroundProbeDistance = groundedRaycastDistance;
    }
}
