using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Kits.Network;

/// <summary>Replicates an object's place and motion. The server sends a state (position, rotation, velocity and
/// spin) only when the object leaves the path its last state predicts, or once a second; a client carries the object
/// along that path with its own rigid body and eases out any correction, so straight movers cost nothing between
/// states and ships glide instead of stepping at the replication rate.</summary>
public sealed class NetworkTransform : Component
{
    /// <summary>Seconds between states sent even when the prediction holds.</summary>
    public float keyframeInterval = 1f;

    /// <summary>World units the object may stray from the predicted path before a new state is sent.</summary>
    public float positionTolerance = 0.03f;

    /// <summary>How fast a client eases out a correction (per second).</summary>
    public float smoothing = 14f;

    /// <summary>A correction larger than this (world units) is a jump, not eased.</summary>
    public float snapDistance = 4f;

    /// <summary>Beyond this distance (world units) from a player's viewpoint object that player gets this object's
    /// states every other send; its copy glides along the predicted path in between. Infinite: always at the full
    /// rate.</summary>
    public float farDistance = float.PositiveInfinity;

    private RigidBody3D? _body;
    private NetworkIdentity? _identity;
    private bool _bodyLooked;

    // The last state sent (server) or received (client), and when.
    internal Vector3 _position, _velocity, _spin;
    internal Quaternion _rotation = Quaternion.Identity;
    internal double _time = double.NegativeInfinity;
    internal bool _hasState;
    internal bool _farOwed;    // a state went to the near players only; the far ones get the next at the full send

    internal RigidBody3D? Body
    {
        get
        {
            if (!_bodyLooked)
            {
                _body = GetComponent<RigidBody3D>();
                _bodyLooked = true;
            }
            return _body;
        }
    }

    internal Vector3 CurrentVelocity => Body?.velocity ?? Vector3.Zero;

    internal Vector3 CurrentSpin => Body?.angularVelocity ?? Vector3.Zero;

    /// <summary>Server: true when a new state should go out at <paramref name="now"/>.</summary>
    internal bool NeedsSending(double now)
    {
        if (!_hasState || now - _time >= keyframeInterval) return true;
        // Against what the wire would carry: a velocity that rounds to the one sent is no change, however far it is
        // from it before rounding.
        if (Vector3.DistanceSquared(WireCodec.AsSent(CurrentVelocity), _velocity) > 1e-4f) return true;
        if (Vector3.DistanceSquared(WireCodec.AsSent(CurrentSpin), _spin) > 1e-4f) return true;
        var predicted = _position + _velocity * (float)(now - _time);
        if (Vector3.DistanceSquared(Transform.Position, predicted) > positionTolerance * positionTolerance) return true;
        // A turning object without a spin (a ship that steers) sends its new heading.
        return _spin == Vector3.Zero && MathF.Abs(Quaternion.Dot(Transform.Rotation, _rotation)) < 0.9995f;
    }

    /// <summary>Server: remembers what was sent.</summary>
    internal void Sent(double now, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 spin)
    {
        _position = position;
        _rotation = rotation;
        _velocity = velocity;
        _spin = spin;
        _time = now;
        _hasState = true;
    }

    /// <summary>Forgets the last state, as for a fresh copy.</summary>
    internal void ClearState()
    {
        _position = _velocity = _spin = Vector3.Zero;
        _rotation = Quaternion.Identity;
        _time = double.NegativeInfinity;
        _hasState = false;
        _farOwed = false;
    }

    /// <summary>Client: a state arrived. The first one places the object at once.</summary>
    internal void Receive(double now, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 spin)
    {
        bool first = !_hasState;
        Sent(now, position, rotation, velocity, spin);
        if (Body is { } body)
        {
            body.velocity = velocity;
            body.angularVelocity = spin;
        }
        if (first || Vector3.Distance(Transform.Position, position) > snapDistance)
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var identity = _identity ??= GetComponent<NetworkIdentity>();
        if (identity is null || identity.IsServer || !_hasState) return;
        // States are stamped with physics time: positions only move in physics steps.
        double now = SceneObject.World!.TimeState.PhysicsTime;
        var target = _position + _velocity * (float)(now - _time);
        var error = target - Transform.Position;
        float k = 1f - MathF.Exp(-smoothing * Clock.UnscaledDelta);
        if (error.LengthSquared() > snapDistance * snapDistance) Transform.Position = target;
        else Transform.Position += error * k;
        if (_spin == Vector3.Zero) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _rotation, k);
    }
}
