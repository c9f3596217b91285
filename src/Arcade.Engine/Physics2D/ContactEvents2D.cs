using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Arcade.Engine.Physics2D;

/// <summary>Turns the library's per-fixture contacts into per-collider collision begin events, finds trigger contacts
/// itself, queues both during the step and tells both objects afterwards. Triggers are kept out of the library's
/// contacts (its sensor test makes garbage on every step for every touching pair) and found instead by overlap tests
/// from every moving body after the step, so a kinematic mover meets static triggers as a dynamic body does.</summary>
internal sealed class ContactEvents2D
{
    private enum Kind : byte { TriggerBegin, TriggerEnd, CollisionBegin }

    private struct Event
    {
        public Kind Kind;
        public Collider2D A, B;
        public Vector2 Point, Normal, RelativeVelocity; // normal from B towards A; velocity of A relative to B
    }

    private struct Pair
    {
        public Collider2D A, B;
        public int Count;
        public int Stamp;
    }

    private readonly Physics2DSystem _system;
    private readonly List<Event> _events = new();
    private readonly Dictionary<long, Pair> _solidPairs = new();
    private readonly Dictionary<long, Pair> _trackedPairs = new();
    private readonly List<(Contact Contact, Vector2 RelativeVelocity)> _pendingSolid = new();
    private readonly Dictionary<Contact, long> _countedSolid = new();
    private readonly List<Fixture> _candidates = new();
    private readonly List<long> _stale = new();
    private readonly QueryReportFixtureDelegate _collect;
    private Fixture? _probe;

    // The trigger fixtures' broad-phase boxes this step, while there are few enough to scan: a solid fixture meets
    // only triggers, so when its box touches none of these its broad-phase query would find nothing.
    private const int MaxScreenedTriggers = 64;
    private readonly AABB[] _triggerBoxes = new AABB[MaxScreenedTriggers];
    private int _triggerBoxCount = -1;
    private int _stamp;
    private bool _dispatching;

    public ContactEvents2D(Physics2DSystem system, AWorld world)
    {
        _system = system;
        _collect = Collect;
        var cm = world.ContactManager;
        cm.BeginContact = OnBegin;
        cm.EndContact = OnEnd;
        cm.PreSolve = OnPreSolve;
        cm.ContactFilter = OnFilter;
    }

    private static long Key(Collider2D a, Collider2D b)
        => a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    private bool OnFilter(Fixture a, Fixture b)
    {
        if (a.IsSensor || b.IsSensor) return false; // triggers are tracked by TrackTriggerOverlaps
        if (a.Tag is not FixtureInfo2D ia || b.Tag is not FixtureInfo2D ib) return false;
        return _system.LayersCollide(ia.Collider.Layer, ib.Collider.Layer);
    }

    private bool OnBegin(Contact contact)
    {
        // A fixture turned into a trigger after its contact was made: the contact ends at the next update.
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) return true;
        // Reported after the step, once the one-way rule had its say on whether the contact is real; the
        // speeds are taken now, before the solver takes the impact out of them.
        var rel = contact.FixtureA.Body.LinearVelocity - contact.FixtureB.Body.LinearVelocity;
        _pendingSolid.Add((contact, rel.ToNumerics()));
        return true;
    }

    private void OnEnd(Contact contact)
    {
        if (_countedSolid.Remove(contact, out long solidKey))
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_solidPairs, solidKey);
            if (!Unsafe.IsNullRef(ref pair) && --pair.Count <= 0) _solidPairs.Remove(solidKey);
        }
        else
        {
            for (int i = 0; i < _pendingSolid.Count; i++)
            {
                if (_pendingSolid[i].Contact == contact) { _pendingSolid.RemoveAt(i); break; }
            }
        }
    }

    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        var pa = ((FixtureInfo2D)fa.Tag).Collider.OneWayPlatform;
        var pb = ((FixtureInfo2D)fb.Tag).Collider.OneWayPlatform;
        if (pa is null == pb is null) return;
        var platformFixture = pa is not null ? fa : fb;
        var other = pa is not null ? fb : fa;
        var platform = pa ?? pb!;
        float top = Top(platformFixture);
        float bottom = Bottom(other);
        var otherInfo = (FixtureInfo2D)other.Tag;
        float vy = other.Body.LinearVelocity.Y - platformFixture.Body.LinearVelocity.Y;
        if (!platform.Holds(otherInfo.Collider._rigidBody, bottom, vy, top, _system.StepLength)) contact.Enabled = false;
    }

    /// <summary>World top of a fixture's visible shape.</summary>
    internal static float Top(Fixture f)
    {
        WorldBox(f, out var aabb);
        return aabb.UpperBound.Y - Skin(f);
    }

    /// <summary>World bottom of a fixture's visible shape.</summary>
    internal static float Bottom(Fixture f)
    {
        WorldBox(f, out var aabb);
        return aabb.LowerBound.Y + Skin(f);
    }

    /// <summary>The fixture's box from its body's current placement (the library's cached box can lag behind a
    /// body that was placed rather than simulated).</summary>
    internal static void WorldBox(Fixture f, out AABB aabb)
    {
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out aabb, ref xf, 0);
    }

    internal static float Skin(Fixture f) => f.Shape.Radius - ((FixtureInfo2D)f.Tag).VisualRadius;

    /// <summary>After the library's step: reports solid contacts that are touching and enabled.</summary>
    public void AfterStep()
    {
        for (int i = _pendingSolid.Count - 1; i >= 0; i--)
        {
            var (c, relativeVelocity) = _pendingSolid[i];
            if (!c.IsTouching) { _pendingSolid.RemoveAt(i); continue; }
            if (!c.Enabled) continue;
            _pendingSolid.RemoveAt(i);
            var a = ((FixtureInfo2D)c.FixtureA.Tag).Collider;
            var b = ((FixtureInfo2D)c.FixtureB.Tag).Collider;
            long key = Key(a, b);
            _countedSolid[c] = key;
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_solidPairs, key, out _);
            if (pair.Count++ > 0) continue;
            pair.A = a;
            pair.B = b;
            c.GetWorldManifold(out var normal, out var points);
            _events.Add(new Event
            {
                Kind = Kind.CollisionBegin,
                A = a,
                B = b,
                Point = points[0].ToNumerics(),
                Normal = -normal.ToNumerics(), // the library's normal points from A to B
                RelativeVelocity = relativeVelocity,
            });
        }
    }

    /// <summary>Overlap tests from every moving body's fixtures for pairs where one side is a trigger: begins the
    /// pairs that overlap now and ends those that no longer do. Static pairs never meet.</summary>
    public void TrackTriggerOverlaps(List<RigidBody2D> bodies)
    {
        int stamp = ++_stamp;
        TakeTriggerBoxes();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb._body;
            if (body is null || body.BodyType == BodyType.Static || !body.Enabled) continue;
            body.GetTransform(out var xfA);
            var colliders = rb._colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var fixtures = colliders[c]._fixtures;
                for (int f = 0; f < fixtures.Count; f++) TrackFixture(fixtures[f], ref xfA, stamp);
            }
        }

        _stale.Clear();
        foreach (var (key, pair) in _trackedPairs)
        {
            if (pair.Stamp != stamp) _stale.Add(key);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            var pair = _trackedPairs[_stale[i]];
            _trackedPairs.Remove(_stale[i]);
            pair.A._triggerContacts--;
            pair.B._triggerContacts--;
            _events.Add(new Event { Kind = Kind.TriggerEnd, A = pair.A, B = pair.B });
        }
    }

    /// <summary>Copies the trigger fixtures' broad-phase boxes, or leaves the count at -1 (no screening) when they are
    /// many or a tile collider's (whose fixtures sit on bodies of their chunks).</summary>
    private void TakeTriggerBoxes()
    {
        _triggerBoxCount = -1;
        var broadPhase = _system.Aether.ContactManager.BroadPhase;
        var triggers = _system.TriggerColliders;
        int count = 0;
        for (int i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            if (c is TilemapCollider2D) return;
            var fixtures = c._fixtures;
            for (int f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                for (int k = 0; k < fixture.ProxyCount; k++)
                {
                    if (count == MaxScreenedTriggers) return;
                    broadPhase.GetFatAABB(fixture.Proxies[k].ProxyId, out _triggerBoxes[count++]);
                }
            }
        }
        _triggerBoxCount = count;
    }

    private bool TouchesTriggerBox(ref AABB aabb)
    {
        for (int i = 0; i < _triggerBoxCount; i++)
        {
            if (AABB.TestOverlap(ref _triggerBoxes[i], ref aabb)) return true;
        }
        return false;
    }

    private void TrackFixture(Fixture fixture, ref XForm xfA, int stamp)
    {
        fixture.Shape.ComputeAABB(out var aabb, ref xfA, 0);
        if (_triggerBoxCount >= 0 && !fixture.IsSensor && !TouchesTriggerBox(ref aabb)) return;
        _candidates.Clear();
        _probe = fixture;
        _system.Aether.QueryAABB(_collect, ref aabb);
        _probe = null;
        var infoA = (FixtureInfo2D)fixture.Tag;
        var a = infoA.Collider;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var other = _candidates[i];
            var infoB = (FixtureInfo2D)other.Tag;
            var b = infoB.Collider;
            long key = Key(a, b);
            // Already found this step, by another fixture of the same collider or from the other moving body.
            ref var seen = ref CollectionsMarshal.GetValueRefOrNullRef(_trackedPairs, key);
            if (!Unsafe.IsNullRef(ref seen) && seen.Stamp == stamp) continue;
            other.Body.GetTransform(out var xfB);
            // The library's own overlap test builds fresh distance proxies (garbage) on every call; the cached ones
            // answer the same question: the core shapes lie closer than their skins reach.
            Caster2D.ComputeDistance(in infoA.Proxy, in infoB.Proxy, ref xfA, ref xfB, out float d, out _, out _);
            if (d >= fixture.Shape.Radius + other.Shape.Radius + 10f * nkast.Aether.Physics2D.Settings.Epsilon) continue;
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_trackedPairs, key, out bool existed);
            if (!existed)
            {
                pair.A = a;
                pair.B = b;
                a._triggerContacts++;
                b._triggerContacts++;
                _events.Add(new Event { Kind = Kind.TriggerBegin, A = a, B = b });
            }
            pair.Stamp = stamp;
        }
    }

    private bool Collect(Fixture other)
    {
        var probe = _probe!;
        if (other.Body == probe.Body || !other.Body.Enabled) return true;
        if (!probe.IsSensor && !other.IsSensor) return true;
        if (other.Tag is not FixtureInfo2D info) return true;
        if (!_system.LayersCollide(((FixtureInfo2D)probe.Tag).Collider.Layer, info.Collider.Layer)) return true;
        if (!_candidates.Contains(other)) _candidates.Add(other);
        return true;
    }

    /// <summary>A collider left the world: its tracked pairs end now.</summary>
    public void ColliderRemoved(Collider2D collider)
    {
        if (_trackedPairs.Count == 0) return;
        _stale.Clear();
        foreach (var (key, pair) in _trackedPairs)
        {
            if (pair.A == collider || pair.B == collider) _stale.Add(key);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            var pair = _trackedPairs[_stale[i]];
            _trackedPairs.Remove(_stale[i]);
            pair.A._triggerContacts--;
            pair.B._triggerContacts--;
            _events.Add(new Event { Kind = Kind.TriggerEnd, A = pair.A, B = pair.B });
        }
    }

    /// <summary>Tells both objects of every queued event. Events queued by the callbacks themselves (an object
    /// destroyed in a callback ends its contacts) are told in the same pass.</summary>
    public void Dispatch(World world)
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.A._id > e.B._id)
                {
                    // The collider that joined the world first is told first, so the order does not hang on the library's pair order.
                    (e.A, e.B) = (e.B, e.A);
                    e.Normal = -e.Normal;
                    e.RelativeVelocity = -e.RelativeVelocity;
                }
                switch (e.Kind)
                {
                    case Kind.TriggerBegin:
                    case Kind.TriggerEnd:
                        bool begin = e.Kind == Kind.TriggerBegin;
                        if (e.A.IsAlive) world.RaiseTrigger2D(e.A.SceneObject, e.B, begin);
                        if (e.B.IsAlive) world.RaiseTrigger2D(e.B.SceneObject, e.A, begin);
                        break;
                    default:
                        if (e.A.IsAlive)
                        {
                            var toA = e.B.AsOther;
                            toA.Point = e.Point;
                            toA.Normal = e.Normal;
                            toA.RelativeVelocity = e.RelativeVelocity;
                            world.RaiseCollision2D(e.A.SceneObject, toA);
                        }
                        if (e.B.IsAlive)
                        {
                            var toB = e.A.AsOther;
                            toB.Point = e.Point;
                            toB.Normal = -e.Normal;
                            toB.RelativeVelocity = -e.RelativeVelocity;
                            world.RaiseCollision2D(e.B.SceneObject, toB);
                        }
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }
}
