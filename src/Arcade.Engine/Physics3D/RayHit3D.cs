using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>The nearest hit of a 3D ray cast. Meaningful only when the cast answered true.</summary>
public readonly struct RayHit3D
{
    internal RayHit3D(Collider3D collider, RigidBody3D? body, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Body = body;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit.</summary>
    public Collider3D Collider { get; }

    /// <summary>The rigid body the collider belongs to, or null.</summary>
    public RigidBody3D? Body { get; }

    /// <summary>The body's object when the collider belongs to a body, otherwise the collider's object.</summary>
    public SceneObject SceneObject => Body?.SceneObject ?? Collider.SceneObject;

    /// <summary>Where the ray enters the collider, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The collider's outward surface normal at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
}
