using System.Numerics;
using Arcade.Engine.Rendering;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Arcade.Engine.Physics2D;

/// <summary>The 2D physics world of a <see cref="World"/>, created on first use. Each physics step it places static
/// and kinematic bodies where their objects were moved, steps the simulation, writes dynamic (and moving kinematic)
/// bodies back to their transforms, and then tells both objects of every trigger contact that began or ended and
/// every collision that began. Collisions are reported where a dynamic body is involved; a trigger meets every kind
/// of body. One world unit is one tile.</summary>
public sealed class Physics2DSystem : WorldSystem
{
    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _ownBodies = new();    // static colliders with a library body of their own
    private readonly List<Collider2D> _scratch = new();
    private readonly List<TilemapCollider2D> _tileColliders = new();
    private readonly List<Collider2D> _triggerColliders = new();
    private readonly List<(Component Item, bool Add)> _deferred = new();
    private readonly List<RigidBody2D> _early = new();       // bodies registered ahead of their own enabling
    private readonly ShapeBuilder2D _builder = new();
    private readonly uint[] _layerMasks = new uint[32];
    private readonly ContactEvents2D _contacts;
    private int _nextId;
    private int _seenTileChanges = -1;   // Tilemap.AnyChange when the tile colliders were last brought up to date
    private int _fixtureSetVersion;      // bumped whenever a collider's fixtures enter or leave the world

    /// <summary>Creates an empty physics world.</summary>
    public Physics2DSystem()
    {
        Aether = new AWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f));
        Array.Fill(_layerMasks, uint.MaxValue);
        _contacts = new ContactEvents2D(this, Aether);
        Caster = new Caster2D(this);
    }

    internal AWorld Aether { get; }

    internal Caster2D Caster { get; }

    /// <summary>Length of the step being run (or last run), in seconds.</summary>
    internal float StepLength { get; private set; } = 0.02f;

    /// <summary>The physics system of the running world, created on first use.</summary>
    public static Physics2DSystem Current => World.RequireCurrent().GetOrAddSystem<Physics2DSystem>();

    /// <summary>Gravity of the 2D world in units per second squared (default (0, -9.81)).</summary>
    public Vector2 Gravity
    {
        get => Aether.Gravity.ToNumerics();
        set => Aether.Gravity = value.ToAether();
    }

    /// <summary>Number of bodies in the library's world (one per rigid body plus one per static collider, and one more
    /// per further chunk of a large static tile collider).</summary>
    public int BodyCount => Aether.BodyList.Count;

    // ---- layers ----

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (both ways).
    /// Every pair meets by default. Applies to contacts made after the call.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        a &= 31; b &= 31;
        if (collide) { _layerMasks[a] |= 1u << b; _layerMasks[b] |= 1u << a; }
        else { _layerMasks[a] &= ~(1u << b); _layerMasks[b] &= ~(1u << a); }
    }

    /// <summary>True when colliders on the two layers meet.</summary>
    public bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that colliders on <paramref name="layer"/> meet, as a mask.</summary>
    public int CollisionMaskOf(int layer) => unchecked((int)_layerMasks[layer & 31]);

    // ---- registration ----

    internal void Register(Collider2D c)
    {
        if (c._system is not null) return;
        if (Aether.IsLocked) { _deferred.Add((c, true)); return; }
        // Woken before the body it was put away with (it comes first on its object): that body is coming back in
        // the same activation, so it joins now and the collider's kept fixtures go straight back onto it.
        if (c._parkedBody is { Tag: RigidBody2D owner } && owner._parkedBody == c._parkedBody && owner._system is null
            && !owner.IsActiveAndEnabled && owner.Enabled && !owner.IsDestroyRequested && owner.SceneObject.ActiveInHierarchy)
        {
            Register(owner);
            _early.Add(owner);
        }
        c._system = this;
        c._id = ++_nextId;
        c._oneWay = c.SceneObject.GetComponent<OneWayPlatform2D>();
        _colliders.Add(c);
        _fixtureSetVersion++;
        if (c is TilemapCollider2D tiles) _tileColliders.Add(tiles);
        AttachTo(c, FindBody(c));
    }

    internal void Unregister(Collider2D c)
    {
        if (c._system != this) return;
        if (Aether.IsLocked) { _deferred.Add((c, false)); return; }
        // A collider that may come back (a pooled object switched off) keeps its fixtures for then.
        Remove(c, park: !Leaving(c) && c is not TilemapCollider2D);
    }

    private void Remove(Collider2D c, bool park)
    {
        Detach(c, park);
        _colliders.Remove(c);
        _fixtureSetVersion++;
        if (c is TilemapCollider2D tiles) _tileColliders.Remove(tiles);
        c._system = null;
        _contacts.ColliderRemoved(c);
    }

    internal void Register(RigidBody2D rb)
    {
        if (rb._system is not null) return;
        if (Aether.IsLocked) { _deferred.Add((rb, true)); return; }
        rb._system = this;
        var t = rb.Transform;
        var p = t.Position;
        Body body;
        if (rb._parkedBody is { } parked)
        {
            // Woken again (a pooled object): the body it had goes back into the world, so enabling costs nothing.
            rb._parkedBody = null;
            Aether.Add(parked);
            parked.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), AngleOf(t));
            body = parked;
        }
        else body = Aether.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), AngleOf(t), ToAether(rb.bodyType));
        body.Tag = rb;
        rb._body = body;
        rb._syncedVersion = t.Version;
        rb._builtScale = t.WorldScale;
        rb._writtenVelocity = rb.velocity;
        rb._writtenAngularVelocity = rb.angularVelocity;
        body.LinearVelocity = rb.velocity.ToAether();
        body.AngularVelocity = rb.angularVelocity * (MathF.PI / 180f);
        ApplySettings(rb);
        if (body.BodyType != BodyType.Static) body.Awake = true;
        _bodies.Add(rb);

        // Colliders already registered below this body (enabled before it) move onto it.
        _scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c._system == this && c._rigidBody != rb && FindBody(c) == rb)
            {
                Detach(c, park: false);
                AttachTo(c, rb);
            }
        }
        _scratch.Clear();
    }

    internal void Unregister(RigidBody2D rb)
    {
        if (rb._system != this) return;
        if (Aether.IsLocked) { _deferred.Add((rb, false)); return; }
        // A body switched off with its object (a pooled object put away) keeps its library body, and the colliders
        // leaving with it keep their fixtures, for when the object is woken again.
        bool park = !Leaving(rb);
        _scratch.Clear();
        _scratch.AddRange(rb._colliders);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var c = _scratch[i];
            if (park && c is not TilemapCollider2D && LeavesWithBody(c))
            {
                Remove(c, park: true);
                _scratch.RemoveAt(i);
            }
            else Detach(c, park: false);
        }
        var body = rb._body!;
        Aether.Remove(body);
        rb._parkedBody = park ? body : null;
        rb._body = null;
        rb._system = null;
        _bodies.Remove(rb);
        // Its colliders stay in the world, now static or on a body further up.
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c._system == this) AttachTo(c, FindBody(c));
        }
        _scratch.Clear();
    }

    private static bool Leaving(Component c) => c.IsDestroyRequested || c.SceneObject.IsDestroyRequested;

    /// <summary>True when the collider is being switched off along with its body (its object, or one above it, has
    /// just gone inactive) or is going away.</summary>
    private static bool LeavesWithBody(Collider2D c)
    {
        if (Leaving(c) || !c.Enabled) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    private RigidBody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody2D>();
            if (rb is not null && rb._system == this) return rb;
        }
        return null;
    }

    private void AttachTo(Collider2D c, RigidBody2D? rb)
    {
        c._rigidBody = rb;
        if (Reattach(c, rb)) return;
        if (rb is not null)
        {
            c._body = rb._body;
            rb._colliders.Add(c);
        }
        else
        {
            var t = c.Transform;
            var p = t.Position;
            var body = Aether.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), AngleOf(t), BodyType.Static);
            body.IgnoreCCD = true; // see ApplySettings
            body.Tag = c;
            c._body = body;
            c._syncedVersion = t.Version;
            _ownBodies.Add(c);
        }
        BuildFixtures(c);
        if (rb is not null) ApplyMass(rb);
    }

    /// <summary>Takes the collider's fixtures out of the world. Parked, they stay with the collider (and a static
    /// collider's own body keeps them) so <see cref="Reattach"/> can put them back unchanged.</summary>
    private void Detach(Collider2D c, bool park)
    {
        var body = c._body;
        if (body is null) return;
        if (c._rigidBody is null)
        {
            Aether.Remove(body);
            if (c is TilemapCollider2D tiles) tiles.DropChunkBodies(Aether);
            _ownBodies.Remove(c);
        }
        else
        {
            for (int i = 0; i < c._fixtures.Count; i++) body.Remove(c._fixtures[i]);
            c._rigidBody._colliders.Remove(c);
            ApplyMass(c._rigidBody);
        }
        if (park)
        {
            c._parkedBody = body;
            c._parkedOwnBody = c._rigidBody is null;
        }
        else c._fixtures.Clear();
        c._body = null;
        c._rigidBody = null;
        NoteTrigger(c);
    }

    /// <summary>Puts a parked collider's fixtures back when it returns to the body it left and nothing about its
    /// shape or placement on that body changed; otherwise forgets them. True when they were put back.</summary>
    private bool Reattach(Collider2D c, RigidBody2D? rb)
    {
        var parked = c._parkedBody;
        if (parked is null) return false;
        bool ownBody = c._parkedOwnBody;
        c._parkedBody = null;
        bool same = rb is null ? ownBody : !ownBody && rb._body == parked;
        if (!same || !BuiltAsNow(c, rb))
        {
            c._fixtures.Clear();
            return false;
        }
        c._body = parked;
        if (rb is null)
        {
            var t = c.Transform;
            var p = t.Position;
            Aether.Add(parked);
            parked.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), AngleOf(t));
            c._syncedVersion = t.Version;
            _ownBodies.Add(c);
        }
        else
        {
            for (int i = 0; i < c._fixtures.Count; i++) parked.Add(c._fixtures[i]);
            rb._colliders.Add(c);
        }
        for (int i = 0; i < c._fixtures.Count; i++)
        {
            var f = c._fixtures[i];
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
        }
        c._builtLayer = c.Layer;
        NoteTrigger(c);
        if (rb is not null) ApplyMass(rb);
        return true;
    }

    /// <summary>True when the collider's fixtures, as last built, still match its fields and its placement on
    /// <paramref name="rb"/> (or on a body of its own).</summary>
    private static bool BuiltAsNow(Collider2D c, RigidBody2D? rb)
    {
        if (c.ShapeChanged() || c.isTrigger != c._builtTrigger || c.Transform.WorldScale != c._builtScale) return false;
        if (rb is null || rb.SceneObject == c.SceneObject) return c._builtRelPosition == Vector2.Zero && c._builtRelAngle == 0f;
        RelativePose(c, rb, out var rel, out float angle);
        return Vector2.DistanceSquared(rel, c._builtRelPosition) <= 1e-10f && MathF.Abs(angle - c._builtRelAngle) <= 1e-5f;
    }

    private void BuildFixtures(Collider2D c)
    {
        var t = c.Transform;
        Vector2 rel = Vector2.Zero;
        float relAngle = 0f;
        if (c._rigidBody is { } rb && rb.SceneObject != c.SceneObject) RelativePose(c, rb, out rel, out relAngle);
        _builder.Begin(c, c._body!, rel, relAngle, t.WorldScale);
        c.BuildShape(_builder);
        c.RememberShape();
        c._builtScale = t.WorldScale;
        c._builtRelPosition = rel;
        c._builtRelAngle = relAngle;
        c._builtTrigger = c.isTrigger;
        c._builtLayer = c.Layer;
        NoteTrigger(c);
    }

    /// <summary>The colliders whose fixtures in the world are triggers, for <see cref="ContactEvents2D"/>.</summary>
    internal List<Collider2D> TriggerColliders => _triggerColliders;

    /// <summary>Registered colliders, for <see cref="OverlapScreen2D"/>.</summary>
    internal List<Collider2D> Colliders => _colliders;

    /// <summary>Changes whenever some collider's fixtures were built, put away or put back.</summary>
    internal int FixtureSetVersion => _fixtureSetVersion;

    // Keeps the trigger list in step with what the collider has in the world now.
    private void NoteTrigger(Collider2D c)
    {
        _fixtureSetVersion++;
        bool listed = c._body is not null && c._builtTrigger;
        if (listed == c._listedTrigger) return;
        c._listedTrigger = listed;
        if (listed) _triggerColliders.Add(c);
        else _triggerColliders.Remove(c);
    }

    private static void RelativePose(Collider2D c, RigidBody2D rb, out Vector2 rel, out float relAngle)
    {
        var bt = rb.Transform;
        var ct = c.Transform;
        float ba = AngleOf(bt);
        var d = ct.Position - bt.Position;
        float cos = MathF.Cos(-ba), sin = MathF.Sin(-ba);
        rel = new Vector2(cos * d.X - sin * d.Y, sin * d.X + cos * d.Y);
        relAngle = AngleOf(ct) - ba;
    }

    /// <summary>Rebuilds a collider's fixtures from its current fields and placement.</summary>
    internal void Rebuild(Collider2D c)
    {
        if (c._system != this || c._body is null) return;
        var body = c._body;
        if (c is TilemapCollider2D tiles) tiles.DropChunkBodies(Aether);
        for (int i = 0; i < c._fixtures.Count; i++)
        {
            var f = c._fixtures[i];
            if (f.Body == body) body.Remove(f);
        }
        c._fixtures.Clear();
        if (c._rigidBody is null)
        {
            var t = c.Transform;
            var p = t.Position;
            body.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), AngleOf(t));
            c._syncedVersion = t.Version;
        }
        BuildFixtures(c);
        if (c._rigidBody is not null) ApplyMass(c._rigidBody);
    }

    private static BodyType ToAether(BodyType2D t) => t switch
    {
        BodyType2D.Static => BodyType.Static,
        BodyType2D.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };

    private static void ApplySettings(RigidBody2D rb)
    {
        var body = rb._body!;
        var type = ToAether(rb.bodyType);
        if (body.BodyType != type) body.BodyType = type;
        rb._builtType = rb.bodyType;
        if (body.FixedRotation != rb.freezeRotation) body.FixedRotation = rb.freezeRotation;
        // The library sweeps a pair when either side asks for it, and its sweep makes garbage every step, so only
        // dynamic bodies that ask for it take part; static and kinematic ones never ask.
        bool sweep = WantsSweep(rb);
        if (body.IgnoreCCD == sweep) body.IgnoreCCD = !sweep;
        if (body.IsBullet != sweep) body.IsBullet = sweep;
        if (body.SleepingAllowed != rb.sleepingAllowed) body.SleepingAllowed = rb.sleepingAllowed;
        if (body.LinearDamping != rb.linearDamping) body.LinearDamping = rb.linearDamping;
        if (body.AngularDamping != rb.angularDamping) body.AngularDamping = rb.angularDamping;
        // The library knows gravity only as on or off; other scales are applied as a force each step.
        bool ignoreGravity = rb.gravityScale != 1f;
        if (body.IgnoreGravity != ignoreGravity) body.IgnoreGravity = ignoreGravity;
        rb._builtGravityScale = rb.gravityScale;
        ApplyMass(rb);
    }

    private static bool WantsSweep(RigidBody2D rb) => rb.continuousCollision && rb.bodyType == BodyType2D.Dynamic;

    private static void ApplyMass(RigidBody2D rb)
    {
        var body = rb._body;
        if (body is null) return;
        rb._builtMass = rb.mass;
        if (body.BodyType == BodyType.Dynamic && rb.mass > 0f && body.FixtureList.Count > 0 && body.Mass != rb.mass) body.Mass = rb.mass;
    }

    // ---- world hooks ----

    /// <inheritdoc/>
    public override void ObjectDestroyRequested(SceneObject obj)
    {
        // Colliders first, so they leave with their body rather than being moved onto a static one.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider2D c) Unregister(c);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RigidBody2D rb) Unregister(rb);
        }
    }

    /// <inheritdoc/>
    public override void ComponentDestroyRequested(Component component)
    {
        if (component is Collider2D c) Unregister(c);
        else if (component is RigidBody2D rb) Unregister(rb);
    }

    /// <summary>Steps before the 3D world (a game mixing both sees 2D contacts first).</summary>
    public override int Order => 100;

    /// <inheritdoc/>
    public override void PhysicsStep(float stepLength)
    {
        StepLength = stepLength;
        CheckEarly();
        ApplyDeferred();
        RefreshShapes();
        SyncStatics();
        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], stepLength);
        Aether.Step(stepLength);
        for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i], stepLength);
        ApplyDeferred();
        _contacts.AfterStep();
        _contacts.TrackTriggerOverlaps(_bodies);
        _contacts.Dispatch(World);
    }

    // A body that joined ahead of its enabling but was not enabled after all (its object was switched off again
    // part-way through waking) leaves again.
    private void CheckEarly()
    {
        if (_early.Count == 0) return;
        for (int i = 0; i < _early.Count; i++)
        {
            var rb = _early[i];
            if (rb._system == this && !rb.IsActiveAndEnabled) Unregister(rb);
        }
        _early.Clear();
    }

    private void ApplyDeferred()
    {
        if (_deferred.Count == 0) return;
        for (int i = 0; i < _deferred.Count; i++)
        {
            var (item, add) = _deferred[i];
            switch (item)
            {
                case Collider2D c when add: if (c.IsActiveAndEnabled && !c.IsDestroyRequested) Register(c); break;
                case Collider2D c: Unregister(c); break;
                case RigidBody2D rb when add: if (rb.IsActiveAndEnabled && !rb.IsDestroyRequested) Register(rb); break;
                case RigidBody2D rb: Unregister(rb); break;
            }
        }
        _deferred.Clear();
    }

    private void RefreshShapes()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            bool changed = c.ShapeChanged() || c.isTrigger != c._builtTrigger || c.Layer != c._builtLayer;
            if (!changed && c._rigidBody is { } rb)
            {
                if (rb.SceneObject != c.SceneObject)
                {
                    RelativePose(c, rb, out var rel, out float angle);
                    changed = Vector2.DistanceSquared(rel, c._builtRelPosition) > 1e-10f || MathF.Abs(angle - c._builtRelAngle) > 1e-5f;
                }
                changed |= c.Transform.WorldScale != c._builtScale;
            }
            if (changed) Rebuild(c);
            else if (c is TilemapCollider2D tiles && tiles.CellsChanged()) UpdateTiles(tiles);
        }
    }

    /// <summary>Brings tile colliders whose tilemap changed up to date, so a query right after a cell change (in the
    /// same physics step, before the world steps) already sees it. Inside contact callbacks the world is locked and
    /// the change waits for the next step.</summary>
    internal void RefreshTileColliders()
    {
        int changes = Volatile.Read(ref Tilemap.AnyChange);
        if (changes == _seenTileChanges || Aether.IsLocked) return;
        _seenTileChanges = changes;
        for (int i = 0; i < _tileColliders.Count; i++)
        {
            var c = _tileColliders[i];
            if (!c.CellsChanged()) continue;
            if (c.ShapeChanged()) Rebuild(c);
            else UpdateTiles(c);
        }
    }

    // A changed cell rebuilds only the rectangles that changed, so a door opening costs little in a large level.
    private void UpdateTiles(TilemapCollider2D c)
    {
        if (c._body is null) return;
        var t = c.Transform;
        Vector2 rel = Vector2.Zero;
        float relAngle = 0f;
        if (c._rigidBody is { } rb && rb.SceneObject != c.SceneObject) RelativePose(c, rb, out rel, out relAngle);
        _builder.Begin(c, c._body, rel, relAngle, t.WorldScale);
        c.UpdateBlocks(_builder);
        if (c._rigidBody is not null) ApplyMass(c._rigidBody);
    }

    private void SyncStatics()
    {
        for (int i = 0; i < _ownBodies.Count; i++)
        {
            var c = _ownBodies[i];
            var t = c.Transform;
            if (t.Version == c._syncedVersion) continue;
            if (t.WorldScale != c._builtScale) { Rebuild(c); continue; }
            var p = t.Position;
            var at = new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y);
            if (c is TilemapCollider2D tiles) tiles.PlaceChunkBodies(at, AngleOf(t));
            c._body!.SetTransform(at, AngleOf(t));
            c._syncedVersion = t.Version;
        }
    }

    /// <summary>Places every body and static collider where its object is now, so queries made before the next
    /// physics step see transforms that were moved since the last one.</summary>
    public void SyncTransforms()
    {
        SyncStatics();
        for (int i = 0; i < _bodies.Count; i++) SyncNow(_bodies[i]);
    }

    /// <summary>Places the library body where its object is now (after the owner moved the transform).</summary>
    internal void SyncNow(RigidBody2D rb)
    {
        var body = rb._body;
        if (body is null) return;
        var t = rb.Transform;
        if (t.Version == rb._syncedVersion) return;
        var p = t.Position;
        body.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), AngleOf(t));
        // A sleeping body put somewhere new must fall from there, not hang where it was put; a kinematic one (a
        // character mover places its body every step) must stay awake, or its contacts with sleeping bodies are never
        // updated and a trigger it walked out of would never tell it so.
        if (body.BodyType != BodyType.Static) body.Awake = true;
        rb._syncedVersion = t.Version;
    }

    private void BeforeStep(RigidBody2D rb, float dt)
    {
        var body = rb._body!;
        if (rb.bodyType != rb._builtType || rb.gravityScale != rb._builtGravityScale || body.FixedRotation != rb.freezeRotation
            || body.IgnoreCCD == WantsSweep(rb) || body.SleepingAllowed != rb.sleepingAllowed
            || body.LinearDamping != rb.linearDamping || body.AngularDamping != rb.angularDamping)
        {
            ApplySettings(rb);
        }
        else if (rb.mass != rb._builtMass) ApplyMass(rb);

        SyncNow(rb);
        if (body.BodyType == BodyType.Static) return;
        if (rb.velocity != rb._writtenVelocity) body.LinearVelocity = rb.velocity.ToAether();
        if (rb.angularVelocity != rb._writtenAngularVelocity) body.AngularVelocity = rb.angularVelocity * (MathF.PI / 180f);
        if (rb._hasMoveTarget)
        {
            rb._velocityBeforeMove = rb.velocity;
            var to = rb._moveTarget.ToAether();
            body.LinearVelocity = (to - body.Position) * (1f / dt);
            body.Awake = true;
        }
        if (body.BodyType != BodyType.Dynamic) return;
        if (rb.gravityScale != 1f && rb.gravityScale != 0f) body.ApplyForce(Aether.Gravity * (rb.gravityScale * body.Mass));
        if (rb._pendingForce != Vector2.Zero) { body.ApplyForce(rb._pendingForce.ToAether()); rb._pendingForce = Vector2.Zero; }
        if (rb._pendingImpulse != Vector2.Zero) { body.ApplyLinearImpulse(rb._pendingImpulse.ToAether()); rb._pendingImpulse = Vector2.Zero; }
    }

    private static void AfterStep(RigidBody2D rb, float dt)
    {
        var body = rb._body;
        if (body is null || body.BodyType == BodyType.Static) return;
        if (rb._hasMoveTarget)
        {
            rb._hasMoveTarget = false;
            if (body.BodyType == BodyType.Kinematic) body.SetTransform(rb._moveTarget.ToAether(), body.Rotation);
            // The sweep speed was for this step only.
            body.LinearVelocity = rb._velocityBeforeMove.ToAether();
        }
        var t = rb.Transform;
        var bp = body.Position;
        var tp = t.Position;
        if (bp.X != tp.X || bp.Y != tp.Y) t.Position = new Vector3(bp.X, bp.Y, tp.Z);
        if (!rb.freezeRotation)
        {
            float angle = body.Rotation;
            if (MathF.Abs(angle - AngleOf(t)) > 1e-6f) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        rb._syncedVersion = t.Version;
        rb.velocity = body.LinearVelocity.ToNumerics();
        rb.angularVelocity = body.AngularVelocity * (180f / MathF.PI);
        rb._writtenVelocity = rb.velocity;
        rb._writtenAngularVelocity = rb.angularVelocity;
    }

    /// <summary>The z rotation of a transform in radians (taken from where its x axis points).</summary>
    internal static float AngleOf(Transform t)
    {
        var r = t.Right;
        return MathF.Atan2(r.Y, r.X);
    }

    /// <summary>World box of a collider's visible shape, as its object is placed now.</summary>
    internal Bounds2D BoundsOf(Collider2D c)
    {
        if (c.ShapeChanged()) Rebuild(c);
        else if (c is TilemapCollider2D tiles && tiles.CellsChanged()) UpdateTiles(tiles);
        if (c._rigidBody is { } rb) SyncNow(rb);
        else if (c._body is not null && c.Transform.Version != c._syncedVersion)
        {
            var t = c.Transform;
            var p = t.Position;
            var at = new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y);
            if (c is TilemapCollider2D map) map.PlaceChunkBodies(at, AngleOf(t));
            c._body.SetTransform(at, AngleOf(t));
            c._syncedVersion = t.Version;
        }
        if (c._body is null || c._fixtures.Count == 0)
        {
            var p = c.Transform.Position;
            var q = new Vector2(p.X, p.Y);
            return new Bounds2D(q, q);
        }
        c._body.GetTransform(out var xf);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < c._fixtures.Count; i++)
        {
            var f = c._fixtures[i];
            f.Shape.ComputeAABB(out var aabb, ref xf, 0);
            float skin = ContactEvents2D.Skin(f);
            min = Vector2.Min(min, new Vector2(aabb.LowerBound.X + skin, aabb.LowerBound.Y + skin));
            max = Vector2.Max(max, new Vector2(aabb.UpperBound.X - skin, aabb.UpperBound.Y - skin));
        }
        return new Bounds2D(min, max);
    }
}
