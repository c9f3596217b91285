using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>A 3D collider: a shape that takes part in trigger contacts, collisions and ray casts. It belongs to the
/// <see cref="RigidBody3D"/> on its object or the nearest parent, or to none (a static volume). It is in the physics
/// world while it is enabled on an active object, and leaves it at once when its destruction is requested.</summary>
public abstract class Collider3D : Component
{
    /// <summary>When true the collider reports trigger contacts instead of collisions.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    // Set while registered: the id changes with every registration, so contacts from an earlier stay never match.
    internal Physics3DSystem? _system;
    internal int _index = -1, _joinedIndex = -1;
    internal uint _id;
    internal RigidBody3D? _body;
    private Transform? _transform;
    private readonly Collision3D _asOther;

    /// <summary>Sets up what a collision with this collider tells the other object, once, so that telling it in a step allocates nothing.</summary>
    protected Collider3D() => _asOther = new Collision3D(this);

    /// <summary>The rigid body this collider belongs to (on its object or a parent), or null.</summary>
    public RigidBody3D? Body => _system is not null ? _system.BodyOf(this) : SceneObject?.GetComponentInParent<RigidBody3D>();

    /// <summary>The object's layer, 0..31, as ray casts filter it.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The shape's world-space bounding box as the object is placed now.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var shape = ComputeShape();
        min = shape.Min;
        max = shape.Max;
    }

    /// <summary>The shape in world space from the current transform and fields.</summary>
    internal abstract WorldShape3D ComputeShape();

    /// <summary>What the other object of a collision with this collider is told; one per collider, so telling costs nothing.</summary>
    internal Collision3D AsOther => _asOther;

    /// <summary>The object's transform, kept at hand: the step reads it for every collider.</summary>
    internal Transform Placement => _transform ??= Transform;

    /// <summary>The largest absolute component, for radii under a non-uniform scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected internal override void OnEnabled()
    {
        if (IsDestroyRequested || SceneObject.World is null) return;
        SceneObject.World.GetOrAddSystem<Physics3DSystem>().Add(this);
    }

    protected internal override void OnDisabled() => _system?.Remove(this);
}
