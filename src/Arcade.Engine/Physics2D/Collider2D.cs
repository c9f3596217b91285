using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Arcade.Engine.Physics2D;

/// <summary>A 2D collider: a shape that blocks, is hit by queries, and reports collisions or (as a trigger) trigger
/// contacts. It belongs to the <see cref="RigidBody2D"/> on its object or the nearest parent; without one it is a
/// static shape that follows its object when moved. It is in the physics world while it is enabled on an active
/// object, and leaves it at once when its destruction is requested. Shapes follow the object's scale and z rotation.</summary>
public abstract class Collider2D : Component
{
    /// <summary>When true the collider is a sensor: it reports trigger contacts and blocks nothing.</summary>
    public bool isTrigger;

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 offset;

    /// <summary>Surface friction (0 slides freely).</summary>
    public float friction = 0.4f;

    /// <summary>Bounce on impact (0 none, 1 keeps all speed).</summary>
    public float bounciness;

    // Registration state, owned by Physics2DSystem.
    internal Physics2DSystem? _system;
    internal int _id;
    internal Body? _body;                 // the library body holding this collider's fixtures
    internal RigidBody2D? _rigidBody;     // null: the collider owns a static body of its own
    internal readonly List<Fixture> _fixtures = new();
    internal Body? _parkedBody;           // while switched off: the body its kept fixtures were on
    internal bool _parkedOwnBody;         // the parked body is the collider's own static one (fixtures still on it)
    internal int _syncedVersion = -1;     // transform version the static body was placed at
    internal Vector3 _builtScale;
    internal Vector2 _builtRelPosition;   // pose relative to the rigid body when the fixtures were built
    internal float _builtRelAngle;
    internal bool _builtTrigger;
    internal bool _listedTrigger;         // in the system's list of trigger colliders
    internal int _builtLayer;
    internal OneWayPlatform2D? _oneWay;
    internal int _triggerContacts;        // trigger pairs this collider is in, as of the last step

    /// <summary>How many colliders this one overlaps as a trigger pair (either side a trigger, the other on a moving
    /// body), as the last physics step found them; 0 before any step. Static colliders never meet each other.</summary>
    public int TriggerContactCount => _triggerContacts;
    private Collision2D? _asOther;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody2D? AttachedBody => _system is not null ? _rigidBody : SceneObject?.GetComponentInParent<RigidBody2D>();

    /// <summary>The one-way platform effector on this collider's object, or null.</summary>
    public OneWayPlatform2D? OneWayPlatform => _oneWay is { IsActiveAndEnabled: true } ? _oneWay : null;

    /// <summary>The object's layer, 0..31.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsRegistered => _system is not null;

    /// <summary>The shape's world-space bounding box as the object is placed now (zero size at the object's position
    /// while the collider is not in the physics world).</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (_system is not null) return _system.BoundsOf(this);
            var p = new Vector2(Transform.Position.X, Transform.Position.Y) + offset;
            return new Bounds2D(p, p);
        }
    }

    /// <summary>Rebuilds the shape after its fields were changed (sizes, points). Changes to offset, size and radius
    /// of boxes, circles and capsules are noticed by themselves at the next physics step.</summary>
    public void Refresh()
    {
        if (_system is not null) _system.Rebuild(this);
        else ForgetParkedFixtures();
    }

    /// <summary>Drops fixtures kept while switched off, so the shape is built afresh when the collider returns.</summary>
    internal void ForgetParkedFixtures()
    {
        if (_parkedBody is null) return;
        _parkedBody = null;
        _fixtures.Clear();
    }

    /// <summary>Describes the shape in the object's local space (before scale, rotation and position).</summary>
    internal abstract void BuildShape(ShapeBuilder2D builder);

    /// <summary>True when a field that shapes the collider changed since it was built.</summary>
    internal virtual bool ShapeChanged() => false;

    /// <summary>Remembers the shape fields the fixtures were built from.</summary>
    internal virtual void RememberShape() { }

    /// <summary>What the other object of a collision with this collider is told.</summary>
    internal Collision2D AsOther => _asOther ??= new Collision2D { Collider = this };

    protected internal override void OnEnabled()
    {
        if (IsDestroyRequested || SceneObject.World is null) return;
        SceneObject.World.GetOrAddSystem<Physics2DSystem>().Register(this);
    }

    protected internal override void OnDisabled() => _system?.Unregister(this);
}
