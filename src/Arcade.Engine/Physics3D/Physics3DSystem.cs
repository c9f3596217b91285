using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>The 3D physics world of one <see cref="World"/>, created when the first collider or body is enabled.
/// Each physics step it integrates the bodies' velocities, finds the overlapping collider pairs through a grid,
/// compares them with the last step's pairs, and then tells both objects of every contact that began or ended:
/// trigger begin and end when at least one collider is a trigger, collision begin when neither is.
/// There is no collision response. A collider that is disabled, deactivated or about to be destroyed leaves at
/// once: its contacts end without a call and it makes no new ones.</summary>
public sealed class Physics3DSystem : WorldSystem
{
    private Collider3D[] _colliders = new Collider3D[64];
    private int _colliderCount;

    // The colliders again in the order they joined, which is mostly the order their objects lie in memory: the step
    // reads the objects in this order and writes what it takes into each collider's place in the spatial order.
    private Collider3D[] _joined = new Collider3D[64];
    private RigidBody3D[] _bodies = new RigidBody3D[32];
    private int _bodyCount;
    private uint _nextId;
    private bool _bodiesChanged;
    private bool _nestedBodies;
    private int _stepStamp;

    private readonly BroadPhaseGrid3D _grid = new();

    // What the step reads of each collider, copied side by side at its start so the pair tests never chase objects.
    private WorldShape3D[] _shapes = new WorldShape3D[64];
    // What a pair test reads of a collider besides its shape, in one place so a candidate pair costs few cache lines.
    private struct Taken
    {
        public Collider3D Collider;
        public SceneObject Owner;
        public RigidBody3D? Body;
        public uint Id;
        public bool Trigger;
    }

    private Taken[] _taken = new Taken[64];

    // Every so often the colliders are re-sorted in space (see SortColliders).
    private const int SortEvery = 32;
    private int _stepsSinceSort;
    private int[] _orderKeys = new int[64];

    // This step's and the last step's contacts, in the order found. The last step's are indexed by key in an
    // open-addressed table (index + 1, 0 for empty), and marked with the step's stamp when found again.
    private ContactPair3D[] _pairs = new ContactPair3D[64], _lastPairs = new ContactPair3D[64];
    private int _pairCount, _lastPairCount;
    private int[] _lastTable = new int[128];
    private int _lastTableShift = 57;
    private int[] _lastSeen = new int[64];
    private int _stamp;

    // Events are few: they are sorted by key, so objects are told in the order their colliders were registered.
    private ContactPair3D[] _events = new ContactPair3D[32];
    private ulong[] _eventKeys = new ulong[32];
    private int _eventCount;

    /// <summary>The acceleration given to bodies that use gravity, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Number of colliders in the physics world.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Number of bodies in the physics world.</summary>
    public int BodyCount => _bodyCount;

    /// <summary>Number of contacts (overlapping pairs) found by the last step.</summary>
    public int ContactCount => _lastPairCount;

    /// <summary>The grid's cell edge in the last step, for diagnostics.</summary>
    internal float CellSize => _grid.CellSize;

    /// <summary>Whether the last step's grid numbered its cells densely, for tests of both ways.</summary>
    internal bool GridWasDense => _grid.Dense;

    // ---- Membership ----

    internal void Add(Collider3D c)
    {
        if (c._system is not null) return;
        if (++_nextId == 0) _nextId = 1;
        c._id = _nextId;
        c._system = this;
        c._index = _colliderCount;
        c._body = FindBody(c);
        if (_colliderCount == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
            Array.Resize(ref _joined, _colliders.Length);
        }
        c._joinedIndex = _colliderCount;
        _joined[_colliderCount] = c;
        _colliders[_colliderCount++] = c;
    }

    internal void Remove(Collider3D c)
    {
        if (c._system != this) return;
        int i = c._index, last = --_colliderCount;
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _colliders[i]._index = i;
        }
        _colliders[last] = null!;
        int k = c._joinedIndex;
        if (k != last)
        {
            _joined[k] = _joined[last];
            _joined[k]._joinedIndex = k;
        }
        _joined[last] = null!;
        c._joinedIndex = -1;
        c._system = null;
        c._index = -1;
        c._id = 0;
        c._body = null;
    }

    internal void Add(RigidBody3D b)
    {
        if (b._system is not null) return;
        b._system = this;
        b._index = _bodyCount;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        _bodies[_bodyCount++] = b;
        _bodiesChanged = true;
        if (!_nestedBodies && (HasBodyAbove(b.Transform.Parent) || HasBodyBelow(b.Transform, b))) _nestedBodies = true;
    }

    private static bool HasBodyAbove(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RigidBody3D>() is not null) return true;
        }
        return false;
    }

    private static bool HasBodyBelow(Transform t, RigidBody3D self)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RigidBody3D b && b != self) return true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (HasBodyBelow(children[i], self)) return true;
        }
        return false;
    }

    internal void Remove(RigidBody3D b)
    {
        if (b._system != this) return;
        int i = b._index, last = --_bodyCount;
        if (i != last)
        {
            _bodies[i] = _bodies[last];
            _bodies[i]._index = i;
        }
        _bodies[last] = null!;
        b._system = null;
        b._index = -1;
        _bodiesChanged = true;
        if (_bodyCount == 0) _nestedBodies = false;
    }

    /// <inheritdoc/>
    public override void ComponentDestroyRequested(Component component)
    {
        if (component is Collider3D c) Remove(c);
        else if (component is RigidBody3D b) Remove(b);
    }

    /// <summary>The body in the physics world on the collider's object or the nearest parent.</summary>
    private RigidBody3D? FindBody(Collider3D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody3D b && b._system == this) return b;
            }
        }
        return null;
    }

    private void RefreshBodies()
    {
        if (!_bodiesChanged) return;
        _bodiesChanged = false;
        for (int i = 0; i < _colliderCount; i++) _colliders[i]._body = FindBody(_colliders[i]);
    }

    internal RigidBody3D? BodyOf(Collider3D c)
    {
        RefreshBodies();
        return c._body;
    }

    internal void CollidersOf(RigidBody3D body, List<Collider3D> results)
    {
        RefreshBodies();
        for (int i = 0; i < _colliderCount; i++)
        {
            if (_colliders[i]._body == body) results.Add(_colliders[i]);
        }
    }

    // ---- The step ----

    /// <summary>Steps after the 2D world.</summary>
    public override int Order => 110;

    /// <inheritdoc/>
    public override void PhysicsStep(float stepLength)
    {
        RefreshBodies();
        MoveAndPlace(stepLength);
        _grid.FindPairs(_shapes.AsSpan(0, _colliderCount));
        CollectContacts(_grid.Candidates);
        Compare();
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        _lastPairCount = _pairCount;
        _pairCount = 0;
        IndexLastPairs();
        Array.Clear(_taken, 0, _colliderCount);
        if (++_stepsSinceSort >= SortEvery) SortColliders();
        Tell();
    }

    /// <summary>Integrates the bodies and takes every collider's world shape.</summary>
    private void MoveAndPlace(float stepLength)
    {
        var gravity = Gravity;
        if (++_stepStamp == int.MaxValue) _stepStamp = 1;
        // Each body moves just before its first collider's shape is taken, while its transform is still in the
        // cache; bodies without colliders follow. When a body sits in another body's object tree its colliders
        // depend on both, so then all bodies move first.
        bool together = !_nestedBodies;
        if (!together)
        {
            for (int i = 0; i < _bodyCount; i++) _bodies[i].Integrate(stepLength, gravity);
        }
        if (_shapes.Length < _colliderCount)
        {
            int size = _colliders.Length;
            _shapes = new WorldShape3D[size];
            _taken = new Taken[size];
        }
        for (int k = 0; k < _colliderCount; k++)
        {
            var c = _joined[k];
            int i = c._index;
            var body = c._body;
            if (together && body is not null && body._movedInStep != _stepStamp)
            {
                body._movedInStep = _stepStamp;
                body.Integrate(stepLength, gravity);
            }
            _shapes[i] = c.ComputeShape();
            _taken[i] = new Taken { Collider = c, Owner = c.SceneObject, Body = body, Id = c._id, Trigger = c.isTrigger };
        }
        if (!together) return;
        for (int i = 0; i < _bodyCount; i++)
        {
            var body = _bodies[i];
            if (body._movedInStep == _stepStamp) continue;
            body._movedInStep = _stepStamp;
            body.Integrate(stepLength, gravity);
        }
    }

    /// <summary>Puts the colliders in the grid's spatial order now and then: they move little between sorts, and
    /// the grid's passes over memory then go mostly forwards instead of jumping.</summary>
    private void SortColliders()
    {
        _stepsSinceSort = 0;
        if (_orderKeys.Length < _colliderCount) _orderKeys = new int[_colliders.Length];
        for (int i = 0; i < _colliderCount; i++) _orderKeys[i] = _grid.OrderKey(_shapes[i]);
        Array.Sort(_orderKeys, _colliders, 0, _colliderCount);
        for (int i = 0; i < _colliderCount; i++) _colliders[i]._index = i;
    }

    private void CollectContacts(ReadOnlySpan<int> candidates)
    {
        _pairCount = 0;
        for (int k = 0; k < candidates.Length; k += 2)
        {
            int i = candidates[k], j = candidates[k + 1];
            // Parts of one object or one body never touch each other.
            ref readonly var a = ref _taken[i];
            ref readonly var b = ref _taken[j];
            if (a.Owner == b.Owner || a.Body is not null && a.Body == b.Body) continue;
            if (!ShapeOverlap3D.Overlaps(_shapes[i], _shapes[j])) continue;
            bool swap = a.Id > b.Id;
            if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            _pairs[_pairCount++] = new ContactPair3D
            {
                A = swap ? b.Collider : a.Collider, B = swap ? a.Collider : b.Collider, IdA = swap ? b.Id : a.Id, IdB = swap ? a.Id : b.Id,
                Trigger = a.Trigger || b.Trigger,
            };
        }
    }

    /// <summary>New keys begin; keys of the last step not found again end.</summary>
    private void Compare()
    {
        _eventCount = 0;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_lastSeen);
            _stamp = 1;
        }
        // The grid finds the pairs in much the same order every step, so the last step's pair after the one just
        // matched is tried before the table: most lookups then read the last pairs in order instead of at random.
        int guess = 0;
        for (int i = 0; i < _pairCount; i++)
        {
            ref var p = ref _pairs[i];
            int last = guess < _lastPairCount && _lastPairs[guess].Key == p.Key ? guess : FindLast(p.Key);
            if (last >= 0) guess = last + 1;
            if (last < 0)
            {
                AddEvent(p, p.Trigger ? ContactEventKind3D.TriggerBegin : ContactEventKind3D.CollisionBegin);
                continue;
            }
            _lastSeen[last] = _stamp;
            // Still touching: keep the kind it began as, so a flag changed meanwhile cannot end what never began.
            p.Trigger = _lastPairs[last].Trigger;
        }
        for (int j = 0; j < _lastPairCount; j++)
        {
            if (_lastSeen[j] == _stamp) continue;
            ref readonly var p = ref _lastPairs[j];
            // A collider that left took its contacts with it, unannounced.
            if (p.Trigger && p.BothPresent) AddEvent(p, ContactEventKind3D.TriggerEnd);
        }
        Array.Clear(_lastPairs, 0, _lastPairCount);
        if (_eventCount > 1) Array.Sort(_eventKeys, _events, 0, _eventCount);
    }

    private int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15ul) >> _lastTableShift);

    private int FindLast(ulong key)
    {
        int mask = _lastTable.Length - 1;
        for (int slot = Slot(key); ; slot = (slot + 1) & mask)
        {
            int entry = _lastTable[slot];
            if (entry == 0) return -1;
            if (_lastPairs[entry - 1].Key == key) return entry - 1;
        }
    }

    private void IndexLastPairs()
    {
        int size = 128;
        while (size < _lastPairCount * 2) size <<= 1;
        if (_lastTable.Length < size) _lastTable = new int[size];
        else Array.Clear(_lastTable);
        _lastTableShift = 64 - BitOperations.Log2((uint)_lastTable.Length);
        if (_lastSeen.Length < _lastPairs.Length) _lastSeen = new int[_lastPairs.Length];
        int mask = _lastTable.Length - 1;
        for (int j = 0; j < _lastPairCount; j++)
        {
            int slot = Slot(_lastPairs[j].Key);
            while (_lastTable[slot] != 0) slot = (slot + 1) & mask;
            _lastTable[slot] = j + 1;
        }
    }

    private void AddEvent(in ContactPair3D pair, ContactEventKind3D kind)
    {
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
            Array.Resize(ref _eventKeys, _eventKeys.Length * 2);
        }
        var e = pair;
        e.Kind = kind;
        _events[_eventCount] = e;
        _eventKeys[_eventCount] = pair.Key;
        _eventCount++;
    }

    /// <summary>Tells both objects of each contact, first the one registered first. A contact whose collider left
    /// during an earlier call is not told; a side whose own collider left during the other side's call is skipped.</summary>
    private void Tell()
    {
        var world = World;
        int count = _eventCount;
        for (int e = 0; e < count; e++)
        {
            ref readonly var p = ref _events[e];
            if (!p.BothPresent) continue;
            var kind = p.Kind;
            TellOne(world, p.A, p.B, kind);
            if (p.B._id == p.IdB) TellOne(world, p.B, p.A, kind);
        }
        Array.Clear(_events, 0, count);
        _eventCount = 0;
    }

    private static void TellOne(World world, Collider3D self, Collider3D other, ContactEventKind3D kind)
    {
        switch (kind)
        {
            case ContactEventKind3D.TriggerBegin: world.RaiseTrigger(self.SceneObject, other, begin: true); break;
            case ContactEventKind3D.TriggerEnd: world.RaiseTrigger(self.SceneObject, other, begin: false); break;
            default: world.RaiseCollision(self.SceneObject, other.AsOther); break;
        }
    }

    // ---- Queries ----

    /// <summary>Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) up to
    /// <paramref name="maxDistance"/> against the colliders whose layer is in <paramref name="layerMask"/>, and gives the
    /// nearest hit. A ray does not hit a collider it starts inside. Shapes are taken as the objects are placed now.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit3D hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance >= 0f) || !IsFinite(origin)) return false;
        var dir = direction / length;
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = maxDistance;
        Collider3D? bestCollider = null;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (!hitTriggers && c.isTrigger) continue;
            var shape = c.ComputeShape();
            if (!shape.BoundsFinite || ShapeRay3D.MissesBounds(shape, origin, inverse, best)) continue;
            if (!ShapeRay3D.Cast(shape, origin, dir, best, out float t, out var normal)) continue;
            if (bestCollider is not null && t == best && c._id > bestCollider._id) continue;
            best = t;
            bestCollider = c;
            bestNormal = normal;
        }
        if (bestCollider is null) return false;
        hit = new RayHit3D(bestCollider, BodyOf(bestCollider), origin + dir * best, bestNormal, best);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
