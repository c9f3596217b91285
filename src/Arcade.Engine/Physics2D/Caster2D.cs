using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Arcade.Engine.Physics2D;

/// <summary>A convex shape to cast or test: the library's distance proxy (vertices plus a radius, in the shape's
/// own space), the part of the radius that is visible, and the half-size of its box around the origin.</summary>
internal readonly struct CastShape2D
{
    public readonly DistanceProxy Proxy;
    /// <summary>
    /// Equals the radius for a circle and 0 for a box, whose core already reaches its corners; the
    /// library's own polygon skin is not counted here.
    /// </summary>
    public readonly float VisualRadius;
    public readonly Vector2 HalfExtents;
    /// <summary>
    /// Shifts only the broad-phase box. The exact tests place the proxy at the cast origin, so its
    /// vertices must already contain this offset.
    /// </summary>
    public readonly Vector2 Center;

    public CastShape2D(DistanceProxy proxy, float visualRadius, Vector2 center, Vector2 halfExtents)
    {
        Proxy = proxy;
        VisualRadius = visualRadius;
        Center = center;
        HalfExtents = halfExtents;
    }
}

/// <summary>What a character motor's cast adds to a plain one: its own body is ignored, and one-way platforms hold
/// only while the motor comes down onto them from above.</summary>
internal struct MoverRules2D
{
    /// <summary>
    /// Left out of the candidates even when `Active` is false.
    /// </summary>
    public Body? OwnBody;
    public RigidBody2D? Body;
    /// <summary>
    /// False in a default value, which gives a plain cast: one-way platforms then stop it from any
    /// side, and an overlap at the start is always a hit.
    /// </summary>
    public bool Active;
    public float BottomOffset;   // the shape's lowest point relative to the cast origin
    public float VelocityY;
    public float StepLength;
}

/// <summary>Ray casts, shape casts and overlap tests over the library's broad phase. The library has no world
/// shape cast, so a cast gathers the fixtures in the swept box and takes the time of impact against each.</summary>
internal sealed class Caster2D
{
    private readonly Physics2DSystem _system;
    private readonly OverlapScreen2D _screen;
    private readonly List<FixtureInfo2D> _candidates = new();
    private readonly List<RayHit2D> _rayHits = new();
    private readonly QueryReportFixtureDelegate _collect;
    private readonly BroadPhaseRayCastCallback _rayProxy;
    private TOIInput _toi = new();
    private readonly Dictionary<float, DistanceProxy> _circles = new();
    private readonly Dictionary<(float, float), DistanceProxy> _boxes = new();
    private int _stamp;
    private AABB _gatheredBox;                          // box of the last GatherForMove
    private const int MaxNotedBoxes = 8;
    private readonly AABB[] _notedBoxes = new AABB[MaxNotedBoxes];  // a mover's own broad-phase boxes before it was placed
    private int _notedCount = -1;

    // State of the query under way (the callbacks read it).
    private int _mask;
    private bool _triggers;
    private Body? _ignore;
    private RayHit2D _best;
    private Vector2 _rayOrigin;
    private float _rayLength;
    private bool _allHits;

    public Caster2D(Physics2DSystem system)
    {
        _system = system;
        _screen = new OverlapScreen2D(system);
        _collect = Collect;
        _rayProxy = RayProxy;
    }

    // ---- shapes ----

    public CastShape2D Circle(float radius)
    {
        // Keeps the library from being given a zero or negative radius; a radius of 0 becomes
        // 0.0001.
        radius = MathF.Max(radius, 1e-4f);
        if (!_circles.TryGetValue(radius, out var proxy))
        {
            // Bounds the cache when radii vary continuously, such as an animated size: it is
            // dropped whole and refilled on demand.
            if (_circles.Count > 256) _circles.Clear();
            proxy = new DistanceProxy(new CircleShape(radius, 1f), 0);
            _circles[radius] = proxy;
        }
        return new CastShape2D(proxy, radius, Vector2.Zero, new Vector2(radius));
    }

    public CastShape2D Box(Vector2 size)
    {
        // Takes the absolute size, so a mirrored box of (-2, 1) gives half-extents (1, 0.5), and
        // keeps a flat box from becoming a degenerate polygon.
        var half = new Vector2(MathF.Max(MathF.Abs(size.X) * 0.5f, 1e-3f), MathF.Max(MathF.Abs(size.Y) * 0.5f, 1e-3f));
        if (!_boxes.TryGetValue((half.X, half.Y), out var proxy))
        {
            if (_boxes.Count > 256) _boxes.Clear();
            var v = new Vertices(4) { new AVector2(-half.X, -half.Y), new AVector2(half.X, -half.Y), new AVector2(half.X, half.Y), new AVector2(-half.X, half.Y) };
            proxy = new DistanceProxy(new PolygonShape(v, 1f), 0);
            _boxes[(half.X, half.Y)] = proxy;
        }
        // The polygon skin widens the broad-phase box only; the visible radius stays 0.
        return new CastShape2D(proxy, 0f, Vector2.Zero, half + new Vector2(nkast.Aether.Physics2D.Settings.PolygonRadius));
    }

    // ---- rays ----

    public bool Ray(Vector2 origin, Vector2 direction, float distance, int mask, bool triggers, Body? ignore, out RayHit2D hit)
    {
        _system.RefreshTileColliders();
        hit = default;
        if (!PrepareRay(origin, ref direction, ref distance)) return false;
        _mask = mask; _triggers = triggers; _ignore = ignore;
        _best = default;
        _best.Fraction = 2f;
        _allHits = false;
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + direction * distance).ToAether(), MaxFraction = 1f };
        _system.Aether.ContactManager.BroadPhase.RayCast(_rayProxy, ref input);
        _ignore = null;
        if (_best.Collider is null) return false;
        hit = _best;
        return true;
    }

    public int RayAll(Vector2 origin, Vector2 direction, float distance, int mask, bool triggers, Span<RayHit2D> results, Body? ignore = null)
    {
        _system.RefreshTileColliders();
        if (!PrepareRay(origin, ref direction, ref distance) || results.Length == 0) return 0;
        _mask = mask; _triggers = triggers; _ignore = ignore;
        _rayHits.Clear();
        _allHits = true;
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + direction * distance).ToAether(), MaxFraction = 1f };
        _system.Aether.ContactManager.BroadPhase.RayCast(_rayProxy, ref input);
        _ignore = null;
        return TakeRayHits(results);
    }

    /// <summary>Gathers, with one broad-phase query, the fixtures a group of short rays inside the box from
    /// <paramref name="min"/> to <paramref name="max"/> may meet; <see cref="RayAllGathered"/> then casts each ray
    /// against them only, and <see cref="EndGathered"/> lets them go.</summary>
    public void GatherForRays(Vector2 min, Vector2 max, int mask, bool triggers, Body? ignore)
    {
        _system.RefreshTileColliders();
        var aabb = new AABB(min.ToAether(), max.ToAether());
        Gather(ref aabb, mask, triggers, ignore);
    }

    /// <summary>As <see cref="RayAll"/>, over the fixtures gathered by <see cref="GatherForRays"/> (the ray must lie in
    /// that box).</summary>
    public int RayAllGathered(Vector2 origin, Vector2 direction, float distance, Span<RayHit2D> results)
    {
        if (!PrepareRay(origin, ref direction, ref distance) || results.Length == 0) return 0;
        _rayHits.Clear();
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + direction * distance).ToAether(), MaxFraction = 1f };
        for (int i = 0; i < _candidates.Count; i++)
        {
            var f = _candidates[i].Fixture;
            for (int child = 0; child < f.ProxyCount; child++)
            {
                if (f.RayCast(out var output, ref input, child)) AddRayHit(_candidates[i], in input, in output);
            }
        }
        return TakeRayHits(results);
    }

    public void EndGathered() => _candidates.Clear();

    private int TakeRayHits(Span<RayHit2D> results)
    {
        // Nearest first; small counts, so an insertion sort.
        for (int i = 1; i < _rayHits.Count; i++)
        {
            var h = _rayHits[i];
            int j = i - 1;
            while (j >= 0 && _rayHits[j].Fraction > h.Fraction) { _rayHits[j + 1] = _rayHits[j]; j--; }
            _rayHits[j + 1] = h;
        }
        int n = Math.Min(results.Length, _rayHits.Count);
        for (int i = 0; i < n; i++) results[i] = _rayHits[i];
        _rayHits.Clear();
        return n;
    }

    private bool PrepareRay(Vector2 origin, ref Vector2 direction, ref float distance)
    {
        float len = direction.Length();
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (len < 1e-9f || !(distance > 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return false;
        direction /= len;
        // Turns an infinite distance into a finite end point. Hit fractions are then relative to
        // the capped length.
        distance = MathF.Min(distance, 1e5f);
        _rayOrigin = origin;
        _rayLength = distance;
        return true;
    }

    /// <summary>
    /// The one filter for rays and shape queries alike; reads the mask, trigger flag and ignored
    /// body set by the query under way.
    /// </summary>
    private bool Accepts(Fixture f, out FixtureInfo2D info)
    {
        // A fixture without this tag has no engine collider to report, so it is skipped.
        info = (f.Tag as FixtureInfo2D)!;
        if (info is null || f.Body == _ignore || !f.Body.Enabled) return false;
        if (f.IsSensor && !_triggers) return false;
        // Bit n of the mask stands for layer n: a collider on layer 3 passes when the mask
        // contains 8.
        return (_mask & (1 << (info.Collider.Layer & 31))) != 0;
    }

    // Each box the ray crosses: the layer mask, sensors and the ignored body are tested before the shape is.
    private float RayProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = _system.Aether.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accepts(f, out var info)) return -1f;
        if (!f.RayCast(out var output, ref input, proxy.ChildIndex)) return -1f;
        if (_allHits)
        {
            AddRayHit(info, in input, in output);
            return input.MaxFraction;
        }
        if (output.Fraction < _best.Fraction) _best = MakeRayHit(info.Collider, Along(in input, output.Fraction), output.Normal, output.Fraction);
        return output.Fraction;
    }

    private static AVector2 Along(in RayCastInput input, float fraction) => (1f - fraction) * input.Point1 + fraction * input.Point2;

    // One hit per collider (its nearest), as a collider made of several pieces is one thing to the caller.
    private void AddRayHit(FixtureInfo2D info, in RayCastInput input, in RayCastOutput output)
    {
        float fraction = output.Fraction;
        for (int i = 0; i < _rayHits.Count; i++)
        {
            if (_rayHits[i].Collider == info.Collider)
            {
                if (fraction < _rayHits[i].Fraction) _rayHits[i] = MakeRayHit(info.Collider, Along(in input, fraction), output.Normal, fraction);
                return;
            }
        }
        _rayHits.Add(MakeRayHit(info.Collider, Along(in input, fraction), output.Normal, fraction));
    }

    /// <summary>
    /// Needs `_rayLength` from the same query: a fraction of 0.25 on a ray of length 8 gives
    /// distance 2. A ray has no size, so its centroid is the hit point.
    /// </summary>
    private RayHit2D MakeRayHit(Collider2D c, AVector2 point, AVector2 normal, float fraction) => new()
    {
        Collider = c,
        Point = point.ToNumerics(),
        Normal = normal.ToNumerics(),
        Fraction = fraction,
        Distance = fraction * _rayLength,
        Centroid = point.ToNumerics(),
    };

    // ---- shape casts ----

    /// <summary>Sweeps <paramref name="shape"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it meets. A shape that starts inside a collider hits it at distance 0 (a
    /// mover ignores such a collider when it is moving away from it).</summary>
    public bool Cast(in CastShape2D shape, Vector2 origin, Vector2 direction, float distance, int mask, bool triggers, in MoverRules2D mover, out RayHit2D hit)
    {
        _system.RefreshTileColliders();
        hit = default;
        if (!SweepBox(in shape, origin, ref direction, ref distance, out var aabb)) return false;
        Gather(ref aabb, mask, triggers, mover.OwnBody);
        bool found = CastOverGathered(in shape, origin, direction, distance, in mover, ref hit);
        _candidates.Clear();
        return found;
    }

    /// <summary>Gathers, with one broad-phase query, what a character motor's first <see cref="Penetration"/> test at
    /// <paramref name="position"/> and its first sweep from there (as <see cref="Cast"/> takes it, without triggers)
    /// may meet. Each then works over that with <see cref="PenetrationGathered"/> and <see cref="CastGathered"/>:
    /// what lies outside its own box is too far to count, and a query lists what it finds in the tree's fixed order,
    /// so both come out as with queries of their own. <see cref="EndGathered"/> lets the fixtures go.</summary>
    public void GatherForMove(in CastShape2D shape, Vector2 position, float skin, Vector2 direction, float distance, float reach, int mask, Body? ignore)
    {
        _system.RefreshTileColliders();
        var aabb = PenetrationBox(in shape, position, skin);
        if (SweepBox(in shape, position, ref direction, ref distance, out var sweep))
        {
            aabb = new AABB(new AVector2(MathF.Min(aabb.LowerBound.X, sweep.LowerBound.X), MathF.Min(aabb.LowerBound.Y, sweep.LowerBound.Y)),
                new AVector2(MathF.Max(aabb.UpperBound.X, sweep.UpperBound.X), MathF.Max(aabb.UpperBound.Y, sweep.UpperBound.Y)));
        }
        // Grown by the reach of the later sweeps and probes, so they can mostly work over the same fixtures.
        var grow = new AVector2(MathF.Max(reach, 0f));
        aabb = new AABB(aabb.LowerBound - grow, aabb.UpperBound + grow);
        _gatheredBox = aabb;
        Gather(ref aabb, mask, false, ignore);
    }

    /// <summary>True when a sweep as <see cref="Cast"/> takes it lies inside the box of the last
    /// <see cref="GatherForMove"/>, so <see cref="CastGathered"/> sees what a query of its own would.</summary>
    public bool GatheredCoversSweep(in CastShape2D shape, Vector2 origin, Vector2 direction, float distance)
        => !SweepBox(in shape, origin, ref direction, ref distance, out var box) || Contains(in _gatheredBox, in box);

    /// <summary>True when the box from <paramref name="min"/> to <paramref name="max"/> lies inside the box of the
    /// last <see cref="GatherForMove"/>, so rays in it can use <see cref="RayAllGathered"/>.</summary>
    public bool GatheredCovers(Vector2 min, Vector2 max) => Contains(in _gatheredBox, new AABB(min.ToAether(), max.ToAether()));

    private static bool Contains(in AABB outer, in AABB inner)
        => outer.LowerBound.X <= inner.LowerBound.X && outer.LowerBound.Y <= inner.LowerBound.Y
            && inner.UpperBound.X <= outer.UpperBound.X && inner.UpperBound.Y <= outer.UpperBound.Y;

    /// <summary>Notes the broad-phase boxes of <paramref name="body"/>'s fixtures; false when it has too many to note.</summary>
    public bool NoteProxies(Body body)
    {
        _notedCount = ProxyBoxes(body, _notedBoxes);
        return _notedCount >= 0;
    }

    /// <summary>True when <paramref name="body"/>'s broad-phase boxes are still those <see cref="NoteProxies"/> saw:
    /// none of its proxies was put back into the tree, so the tree (and the order its queries list things in) is as
    /// it was.</summary>
    public bool ProxiesUnchanged(Body body)
    {
        if (_notedCount < 0) return false;
        Span<AABB> now = stackalloc AABB[MaxNotedBoxes];
        if (ProxyBoxes(body, now) != _notedCount) return false;
        for (int i = 0; i < _notedCount; i++)
        {
            ref var was = ref _notedBoxes[i];
            if (now[i].LowerBound != was.LowerBound || now[i].UpperBound != was.UpperBound) return false;
        }
        return true;
    }

    // The fat boxes of the body's proxies, in fixture order; -1 when they do not fit.
    private int ProxyBoxes(Body body, Span<AABB> boxes)
    {
        var broadPhase = _system.Aether.ContactManager.BroadPhase;
        int count = 0;
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            for (int k = 0; k < f.ProxyCount; k++)
            {
                if (count == boxes.Length) return -1;
                broadPhase.GetFatAABB(f.Proxies[k].ProxyId, out boxes[count++]);
            }
        }
        return count;
    }

    /// <summary>As <see cref="Cast"/>, over the fixtures gathered by <see cref="GatherForMove"/> for this start.</summary>
    public bool CastGathered(in CastShape2D shape, Vector2 origin, Vector2 direction, float distance, in MoverRules2D mover, out RayHit2D hit)
    {
        hit = default;
        if (!SweepBox(in shape, origin, ref direction, ref distance, out _)) return false;
        return CastOverGathered(in shape, origin, direction, distance, in mover, ref hit);
    }

    /// <summary>The unit direction, the distance as swept and the box the sweep may meet things in; false when there
    /// is nothing to sweep.</summary>
    private static bool SweepBox(in CastShape2D shape, Vector2 origin, ref Vector2 direction, ref float distance, out AABB aabb)
    {
        aabb = default;
        float len = direction.Length();
        if (len < 1e-9f || !(distance >= 0f)) return false;
        direction /= len;
        distance = MathF.Min(distance, 1e5f);
        var end = origin + direction * distance;
        var c0 = origin + shape.Center;
        var c1 = end + shape.Center;
        var margin = shape.HalfExtents + new Vector2(0.02f);
        aabb = new AABB(Vector2.Min(c0, c1).ToAether() - margin.ToAether(), Vector2.Max(c0, c1).ToAether() + margin.ToAether());
        return true;
    }

    private bool CastOverGathered(in CastShape2D shape, Vector2 origin, Vector2 direction, float distance, in MoverRules2D mover, ref RayHit2D hit)
    {
        var end = origin + direction * distance;
        float rA = shape.VisualRadius;
        var xfA = new XForm(origin.ToAether(), 0f);
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var info = _candidates[i];
            var body = info.Fixture.Body;
            body.GetTransform(out var xfB);
            float rsum = rA + info.VisualRadius;
            var platform = mover.Active ? info.Collider.OneWayPlatform : null;

            ComputeDistance(in shape.Proxy, in info.Proxy, ref xfA, ref xfB, out float d0, out var pA, out var pB);
            float travel;
            Vector2 n;
            // Cores that meet (distance 0) overlap too: polygons have no visible radius.
            if (d0 < rsum - 1e-4f || d0 < 1e-5f)
            {
                n = d0 > 1e-6f ? Vector2.Normalize((pA - pB).ToNumerics()) : -direction;
                if (mover.Active && (platform is not null || Vector2.Dot(direction, n) >= -1e-3f)) continue;
                travel = 0f;
            }
            else
            {
                _toi.ProxyA = shape.Proxy;
                _toi.ProxyB = info.Proxy;
                _toi.SweepA = new Sweep { C0 = origin.ToAether(), C = end.ToAether(), A0 = 0f, A = 0f, Alpha0 = 0f };
                _toi.SweepB = new Sweep { C0 = xfB.p, C = xfB.p, A0 = body.Rotation, A = body.Rotation, Alpha0 = 0f };
                _toi.TMax = 1f;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toi);
                if (output.State != TOIOutputState.Touching && !(output.State == TOIOutputState.Failed && output.T < 1f)) continue;
                var at = origin + direction * (distance * output.T);
                var xfT = new XForm(at.ToAether(), 0f);
                ComputeDistance(in shape.Proxy, in info.Proxy, ref xfT, ref xfB, out float dt, out pA, out pB);
                n = dt > 1e-6f ? Vector2.Normalize((pA - pB).ToNumerics()) : -direction;
                float approach = -Vector2.Dot(direction, n);
                if (approach <= 0f) continue; // grazing or leaving: no contact along this path
                // The time of impact aims a little inside the library's skins; step back to where the visible shapes touch.
                travel = Math.Clamp(distance * output.T + (dt - rsum) / MathF.Max(approach, 0.05f), 0f, distance);
            }
            if (travel >= bestDistance) continue;
            if (platform is not null)
            {
                float bottom = origin.Y + mover.BottomOffset;
                if (n.Y < 0.5f || direction.Y >= 0f || !platform.Holds(mover.Body, bottom, mover.VelocityY, ContactEvents2D.Top(info.Fixture), mover.StepLength)) continue;
            }
            bestDistance = travel;
            hit.Collider = info.Collider;
            hit.Normal = n;
            hit.Distance = travel;
            hit.Fraction = distance > 0f ? travel / distance : 0f;
            hit.Centroid = origin + direction * travel;
            hit.Point = pB.ToNumerics() + n * info.VisualRadius;
        }
        return hit.Collider is not null;
    }

    /// <summary>How far to move <paramref name="shape"/> at <paramref name="position"/> so that it no longer
    /// overlaps solid colliders (one-way platforms left out), plus <paramref name="skin"/> of clearance.</summary>
    public Vector2 Penetration(in CastShape2D shape, Vector2 position, int mask, Body? ignore, float skin)
    {
        _system.RefreshTileColliders();
        var aabb = PenetrationBox(in shape, position, skin);
        Gather(ref aabb, mask, false, ignore);
        var push = PenetrationGathered(in shape, position, skin);
        _candidates.Clear();
        return push;
    }

    private static AABB PenetrationBox(in CastShape2D shape, Vector2 position, float skin)
    {
        var c = position + shape.Center;
        var ext = shape.HalfExtents + new Vector2(skin + 0.02f);
        return new AABB((c - ext).ToAether(), (c + ext).ToAether());
    }

    /// <summary>As <see cref="Penetration"/>, over the fixtures gathered by <see cref="GatherForMove"/> for this place.</summary>
    public Vector2 PenetrationGathered(in CastShape2D shape, Vector2 position, float skin)
    {
        var xfA = new XForm(position.ToAether(), 0f);
        var push = Vector2.Zero;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var info = _candidates[i];
            if (info.Collider.OneWayPlatform is not null) continue;
            info.Fixture.Body.GetTransform(out var xfB);
            ComputeDistance(in shape.Proxy, in info.Proxy, ref xfA, ref xfB, out float d, out var pA, out var pB);
            float rsum = shape.VisualRadius + info.VisualRadius;
            // Cores that touch give no direction; those are left to the sweep, which moves away from them freely.
            if (d >= rsum || d < 1e-6f) continue;
            var n = Vector2.Normalize((pA - pB).ToNumerics());
            float depth = rsum + skin - d;
            float already = Vector2.Dot(push, n);
            if (already < depth) push += n * (depth - already);
        }
        return push;
    }

    /// <summary>Colliders whose shape overlaps <paramref name="shape"/> placed at <paramref name="position"/>,
    /// turned by <paramref name="angle"/> radians.</summary>
    public int Overlap(in CastShape2D shape, Vector2 position, float angle, int mask, bool triggers, Span<Collider2D> results)
    {
        _system.RefreshTileColliders();
        if (results.Length == 0) return 0;
        var c = position + shape.Center;
        float reach = shape.HalfExtents.Length() + 0.02f;
        var ext = MathF.Abs(angle) < 1e-6f ? shape.HalfExtents + new Vector2(0.02f) : new Vector2(reach);
        var aabb = new AABB((c - ext).ToAether(), (c + ext).ToAether());
        if (!_screen.MayFind(ref aabb, mask, triggers)) return 0;
        Gather(ref aabb, mask, triggers, null);
        var xfA = new XForm(position.ToAether(), angle);
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            var info = _candidates[i];
            info.Fixture.Body.GetTransform(out var xfB);
            ComputeDistance(in shape.Proxy, in info.Proxy, ref xfA, ref xfB, out float d, out _, out _);
            if (d >= shape.VisualRadius + info.VisualRadius && d >= 1e-5f) continue;
            bool seen = false;
            for (int k = 0; k < count; k++) seen |= results[k] == info.Collider;
            if (!seen) results[count++] = info.Collider;
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>Colliders containing a point.</summary>
    public int OverlapPoint(Vector2 point, int mask, bool triggers, Span<Collider2D> results)
    {
        _system.RefreshTileColliders();
        if (results.Length == 0) return 0;
        var p = point.ToAether();
        // The tiny box only finds candidates; `TestPoint` makes the exact decision.
        var aabb = new AABB(p - new AVector2(0.001f), p + new AVector2(0.001f));
        Gather(ref aabb, mask, triggers, null);
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            var info = _candidates[i];
            if (!info.Fixture.TestPoint(ref p)) continue;
            bool seen = false;
            for (int k = 0; k < count; k++) seen |= results[k] == info.Collider;
            if (!seen) results[count++] = info.Collider;
        }
        _candidates.Clear();
        return count;
    }

    private void Gather(ref AABB aabb, int mask, bool triggers, Body? ignore)
    {
        _candidates.Clear();
        _mask = mask; _triggers = triggers; _ignore = ignore;
        // Must change before the query, or fixtures gathered last time would be taken for
        // duplicates. Wrapping round is harmless, as only equality is tested.
        unchecked { _stamp++; }
        _system.Aether.QueryAABB(_collect, ref aabb);
        _ignore = null;
    }

    private bool Collect(Fixture f)
    {
        // The library can report one fixture several times when its shape has several child parts.
        // Returning true in every case keeps the query going.
        if (!Accepts(f, out var info) || info.Stamp == _stamp) return true;
        info.Stamp = _stamp;
        _candidates.Add(info);
        return true;
    }

    /// <summary>
    /// Gives the distance between cores with radii left out, so callers compare it with the sum of
    /// the visible radii: circles of radius 0.5 and 0.3 with centres 1 apart give 1, a visible gap
    /// of 0.2. Overlapping cores give 0.
    /// </summary>
    internal static void ComputeDistance(in DistanceProxy a, in DistanceProxy b, ref XForm xfA, ref XForm xfB, out float distance, out AVector2 pointA, out AVector2 pointB)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xfA, TransformB = xfB, UseRadii = false };
        Distance.ComputeDistance(out var output, out _, input);
        distance = output.Distance;
        pointA = output.PointA;
        pointB = output.PointB;
    }
}
