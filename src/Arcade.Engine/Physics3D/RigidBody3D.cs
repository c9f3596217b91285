using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>A body moved by the 3D physics world: each physics step its linear velocity (world units per second)
/// and angular velocity (radians per second about a world axis) are integrated into its object's transform.
/// There is no collision response. A kinematic body is moved only by its operations. The body's colliders are
/// those on its object and on children that have no body of their own.</summary>
public sealed class RigidBody3D : Component
{
    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity;

    /// <summary>Angular velocity in radians per second; the direction is the world axis, the length the speed.</summary>
    public Vector3 angularVelocity;

    /// <summary>When true the velocities are not integrated and gravity does not apply.</summary>
    public bool isKinematic;

    /// <summary>When true the world's gravity accelerates the body.</summary>
    public bool useGravity;

    internal Physics3DSystem? _system;
    internal int _index = -1;
    internal int _movedInStep;
    private Transform? _transform;

    /// <summary>The object's world position; setting it moves the object at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation; setting it turns the object at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to a world position.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body to a world rotation.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Adds the colliders in the physics world that belong to this body to <paramref name="results"/>.</summary>
    public void GetColliders(List<Collider3D> results)
    {
        _system?.CollidersOf(this, results);
    }

    /// <summary>One step of <paramref name="dt"/> seconds under <paramref name="gravity"/>.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        if (isKinematic) return;
        if (useGravity) velocity += gravity * dt;
        var t = _transform ??= Transform;
        if (velocity != Vector3.Zero) t.Position += velocity * dt;
        float speed = angularVelocity.Length();
        if (speed > 0f && float.IsFinite(speed))
        {
            var turn = Quaternion.CreateFromAxisAngle(angularVelocity / speed, speed * dt);
            t.Rotation = turn * t.Rotation;
        }
    }

    protected internal override void OnEnabled()
    {
        if (IsDestroyRequested || SceneObject.World is null) return;
        SceneObject.World.GetOrAddSystem<Physics3DSystem>().Add(this);
    }

    protected internal override void OnDisabled() => _system?.Remove(this);
}
