using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Arcade.Engine.Physics2D;

/// <summary>A body of the 2D physics world. The colliders on its object, and on children without a body of their
/// own, move with it. A dynamic body is moved by the simulation (gravity × <see cref="gravityScale"/>, velocity,
/// contacts) and written back to its transform (x, y and the z rotation) after every physics step; a kinematic
/// body moves by its velocity or by its owner and pushes dynamic bodies without being pushed; a static body moves
/// only when its object is moved. Moving the object's transform teleports the body.</summary>
public sealed class RigidBody2D : Component
{
    /// <summary>How the body moves.</summary>
    public BodyType2D bodyType = BodyType2D.Dynamic;

    /// <summary>Linear velocity in world units per second; read back from the simulation after every step.</summary>
    public Vector2 velocity;

    /// <summary>Turning speed in degrees per second (anticlockwise positive).</summary>
    public float angularVelocity;

    /// <summary>Multiplier of the world's gravity for this body (0: no gravity).</summary>
    public float gravityScale = 1f;

    /// <summary>Mass in kilograms (dynamic bodies).</summary>
    public float mass = 1f;

    /// <summary>Slows the linear velocity over time (0: none).</summary>
    public float linearDamping;

    /// <summary>Slows the turning over time.</summary>
    public float angularDamping = 0.05f;

    /// <summary>When true the body never turns.</summary>
    public bool freezeRotation;

    /// <summary>When true the body is swept against static geometry every step so it cannot pass through thin
    /// walls at speed. Costs time (and some garbage inside the physics library) per step; off by default.</summary>
    public bool continuousCollision;

    /// <summary>When false the body never falls asleep at rest.</summary>
    public bool sleepingAllowed = true;

    // Registration state, owned by Physics2DSystem.
    internal Physics2DSystem? _system;
    internal Body? _body;
    internal Body? _parkedBody;           // the library body kept while switched off, out of the world
    internal readonly List<Collider2D> _colliders = new();
    internal int _syncedVersion = -1;
    internal Vector2 _writtenVelocity;
    internal float _writtenAngularVelocity;
    internal BodyType2D _builtType;
    internal float _builtMass, _builtGravityScale;
    internal bool _hasMoveTarget;
    internal Vector2 _moveTarget;
    internal Vector2 _velocityBeforeMove;
    internal Vector2 _pendingForce, _pendingImpulse;
    internal Vector3 _builtScale;

    /// <summary>The body's world position (x, y).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            _system?.SyncNow(this);
        }
    }

    /// <summary>The body's z rotation in degrees.</summary>
    public float Rotation => _body is not null ? _body.Rotation * (180f / MathF.PI) : Physics2DSystem.AngleOf(Transform) * (180f / MathF.PI);

    /// <summary>True while the body takes part in the physics world.</summary>
    public bool IsRegistered => _system is not null;

    /// <summary>True when the simulation has put the body to sleep at rest.</summary>
    public bool IsSleeping => _body is not null && !_body.Awake;

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, sweeping it there so it
    /// pushes what lies in the way (a kinematic body arrives exactly; a dynamic one may be stopped by contacts).</summary>
    public void MovePosition(Vector2 position)
    {
        _hasMoveTarget = true;
        _moveTarget = position;
    }

    /// <summary>Adds a force (newtons) for the next physics step.</summary>
    public void AddForce(Vector2 force) => _pendingForce += force;

    /// <summary>Changes the velocity at once by an impulse (newton seconds) at the next physics step.</summary>
    public void AddImpulse(Vector2 impulse) => _pendingImpulse += impulse;

    /// <summary>Writes the colliders attached to this body into <paramref name="results"/>; returns how many were
    /// written (at most the buffer's length).</summary>
    public int GetAttachedColliders(Span<Collider2D> results)
    {
        int n = Math.Min(results.Length, _colliders.Count);
        for (int i = 0; i < n; i++) results[i] = _colliders[i];
        return n;
    }

    /// <summary>Number of colliders attached to this body.</summary>
    public int AttachedColliderCount => _colliders.Count;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (_body is not null) _body.Awake = true;
    }

    protected internal override void OnEnabled()
    {
        if (IsDestroyRequested || SceneObject.World is null) return;
        SceneObject.World.GetOrAddSystem<Physics2DSystem>().Register(this);
    }

    protected internal override void OnDisabled() => _system?.Unregister(this);
}
