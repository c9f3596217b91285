using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Arcade.Engine.Physics2D;

/// <summary>The plain class under the kit's <c>CharacterMover</c> component, which drives it once per physics step.
/// Moves a kinematic body by displacements against solid geometry with collide-and-slide: the body's shape
/// (a capsule, circle or box collider on it, unturned) is swept along the displacement, stops a skin's width short of
/// what it meets and slides along it, so it never passes through walls, ground or ceilings. One-way platforms hold
/// it only while it comes down onto them from above and is not let through. After each move it probes the ground
/// with three downward rays (left, centre, right) and checks for a ceiling.
/// <para>Use: create it for the body and shape, then call <see cref="Move"/> once per physics step with the step's
/// displacement and read <see cref="IsGrounded"/>, <see cref="GroundColliders"/> and <see cref="IsCeilinged"/>.
/// The body should be kinematic; its triggers are reported like any kinematic body's.</para></summary>
public sealed class CharacterMotor2D
{
    /// <summary>Number of downward ground probes.</summary>
    public const int ProbeCount = 3;

    private readonly RayHit2D[] _groundHits = new RayHit2D[ProbeCount];
    private readonly Collider2D?[] _groundColliders = new Collider2D?[ProbeCount];
    private readonly RayHit2D[] _probeBuffer = new RayHit2D[8];
    private CastShape2D _shape;
    private bool _hasShape;
    private (Vector2 Size, Vector2 Offset, float Radius, int Kind, Vector3 Scale) _shapeKey;
    private Vector2 _center;       // shape centre relative to the body's position
    private Vector2 _halfSize;     // half width and half height of the shape
    private float _radius;         // round-end radius (0 for a box)
    private bool _collidedBelow, _collidedAbove;

    /// <summary>A motor for <paramref name="body"/> with the shape of <paramref name="shape"/> (a
    /// <see cref="CapsuleCollider2D"/>, <see cref="CircleCollider2D"/> or <see cref="BoxCollider2D"/>).</summary>
    public CharacterMotor2D(RigidBody2D body, Collider2D shape)
    {
        Body = body ?? throw new ArgumentNullException(nameof(body));
        Shape = shape ?? throw new ArgumentNullException(nameof(shape));
        if (shape is not (CapsuleCollider2D or CircleCollider2D or BoxCollider2D))
            throw new ArgumentException($"A character motor needs a capsule, circle or box collider, not {shape.GetType().Name}.", nameof(shape));
        var world = body.SceneObject.World;
        LayerMask = world?.GetSystem<Physics2DSystem>()?.CollisionMaskOf(body.SceneObject.Layer) ?? -1;
    }

    /// <summary>The moved body.</summary>
    public RigidBody2D Body { get; }

    /// <summary>The collider whose shape is swept.</summary>
    public Collider2D Shape { get; }

    /// <summary>The layers that block the body and count as ground (by default those its layer meets).</summary>
    public int LayerMask { get; set; }

    /// <summary>The layers and options the body collides with, for queries made on its behalf.</summary>
    public ContactFilter2D ContactFilter => ContactFilter2D.ForLayers(LayerMask);

    /// <summary>Clearance kept between the shape and what it touches, in world units (0.015: casts never start inside).</summary>
    public float SkinWidth { get; set; } = 0.015f;

    /// <summary>How far below the shape's lowest point ground still counts, in world units (0.1: slack on slopes).</summary>
    public float GroundProbeDistance { get; set; } = 0.1f;

    /// <summary>Where the side probes sit, as a share of the shape's half width.</summary>
    public float GroundProbeSpread { get; set; } = 0.9f;

    /// <summary>How far above the shape's top a ceiling still counts, in world units (0.05: touching only).</summary>
    public float CeilingProbeDistance { get; set; } = 0.05f;

    /// <summary>Least upward share of a surface normal for the surface to count as ground (0.7: up to about 45°).</summary>
    public float MinGroundNormalY { get; set; } = 0.7f;

    /// <summary>Most slides per move.</summary>
    public int MaxSlides { get; set; } = 4;

    /// <summary>True when a ground probe found ground after the last move or check.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>True when the last move met a ceiling or the last check found one just above.</summary>
    public bool IsCeilinged { get; private set; }

    /// <summary>True when the last move was stopped or turned by a wall.</summary>
    public bool HitWall { get; private set; }

    /// <summary>The displacement the last move actually made.</summary>
    public Vector2 LastDisplacement { get; private set; }

    /// <summary>Hits of the ground probes: left, centre, right (an entry without a collider found nothing).</summary>
    public ReadOnlySpan<RayHit2D> GroundHits => _groundHits;

    /// <summary>The collider under each ground probe (left, centre, right), or null.</summary>
    public ReadOnlySpan<Collider2D?> GroundColliders => _groundColliders;

    /// <summary>The body's position (x, y).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Body.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The world box of the swept shape at the body's current position.</summary>
    public Bounds2D ShapeBounds
    {
        get
        {
            EnsureShape();
            return Bounds2D.FromCenter(Position + _center, _halfSize);
        }
    }

    /// <summary>Puts the body at <paramref name="position"/> at once, without sweeping.</summary>
    public void Teleport(Vector2 position) => Place(position);

    /// <summary>Moves the body by <paramref name="displacement"/> with collide-and-slide, then probes ground and
    /// ceiling. Returns the displacement actually made.</summary>
    public Vector2 Move(Vector2 displacement)
    {
        var system = Body._system;
        var start = Position;
        _collidedBelow = _collidedAbove = false;
        HitWall = false;
        if (system is null)
        {
            Place(start + displacement);
            LastDisplacement = displacement;
            CheckGround();
            CheckCeiling();
            return displacement;
        }
        EnsureShape();
        var caster = system.Caster;
        var own = Body._body;
        var pos = start;

        var rules = new MoverRules2D
        {
            OwnBody = own,
            Body = Body,
            Active = true,
            BottomOffset = _center.Y - _halfSize.Y,
            StepLength = system.StepLength,
            VelocityY = displacement.Y / MathF.Max(system.StepLength, 1e-4f),
        };

        // The first step-out test and the first sweep start from the same place: one query serves both, unless the
        // body is pushed out first.
        float firstLength = displacement.Length();
        bool shared = firstLength >= 1e-6f;
        if (shared) caster.GatherForMove(in _shape, pos, SkinWidth, displacement / firstLength, firstLength + SkinWidth, Reach(firstLength), LayerMask, own);

        // Something moved into us (a crate, a platform): step out first.
        for (int i = 0; i < 2; i++)
        {
            var push = shared && i == 0 ? caster.PenetrationGathered(in _shape, pos, SkinWidth) : caster.Penetration(in _shape, pos, LayerMask, own, SkinWidth);
            if (push == Vector2.Zero) break;
            if (shared)
            {
                caster.EndGathered();
                shared = false;
            }
            pos += push;
        }

        var remaining = displacement;
        var previousNormal = Vector2.Zero;
        for (int iter = 0; iter < MaxSlides; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            // Later slides start near the first sweep: they reuse its fixtures while their box lies inside the
            // gathered one (nothing moved in between, so a query of their own would list the same in the same order).
            if (shared && !caster.GatheredCoversSweep(in _shape, pos, dir, len + SkinWidth))
            {
                caster.EndGathered();
                shared = false;
            }
            bool met = shared
                ? caster.CastGathered(in _shape, pos, dir, len + SkinWidth, in rules, out var hit)
                : caster.Cast(in _shape, pos, dir, len + SkinWidth, LayerMask, false, in rules, out hit);
            if (!met)
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Min(hit.Distance, len);
            pos += dir * travel;
            var n = hit.Normal;
            // Keep a skin's width along the surface normal, so the next sweep starts clear of it.
            pos += n * SkinWidth * MathF.Max(0f, -Vector2.Dot(dir, n));
            remaining -= dir * travel;
            if (n.Y >= MinGroundNormalY) _collidedBelow = true;
            else if (n.Y <= -MinGroundNormalY) _collidedAbove = true;
            else HitWall = true;
            float into = Vector2.Dot(remaining, n);
            if (into < 0f) remaining -= n * into;
            // In a crease between two surfaces, stop rather than slide back into the first.
            if (iter > 0 && Vector2.Dot(remaining, previousNormal) < -1e-6f) remaining = Vector2.Zero;
            previousNormal = n;
        }
        // Placing the body may put its proxy back into the tree, which can change the order queries list things in.
        if (shared && (own is null || !caster.NoteProxies(own)))
        {
            caster.EndGathered();
            shared = false;
        }
        Place(pos);
        if (shared && !caster.ProxiesUnchanged(own!))
        {
            caster.EndGathered();
            shared = false;
        }
        LastDisplacement = pos - start;
        CheckGroundAndCeiling(system, shared);
        return LastDisplacement;
    }

    /// <summary>Probes the ground under the body: three downward rays from the shape's bottom, left, centre and
    /// right, each reaching <see cref="GroundProbeDistance"/> (plus the skin) below the lowest point.</summary>
    public void CheckGround()
    {
        ClearGround();
        var system = Body._system;
        if (system is null) return;
        EnsureShape();
        var ground = GroundProbe(Position);
        var caster = system.Caster;
        // One broad-phase query for all three probes.
        caster.GatherForRays(ground.Min, ground.Max, LayerMask, false, Body._body);
        ProbeGround(system, in ground);
        caster.EndGathered();
        if (_collidedBelow) IsGrounded = true;
    }

    /// <summary>Checks for a ceiling just above the shape's top; one-way platforms never count.</summary>
    public void CheckCeiling()
    {
        bool found = _collidedAbove;
        var system = Body._system;
        if (!found && system is not null)
        {
            EnsureShape();
            var ceiling = CeilingProbe(Position);
            var caster = system.Caster;
            caster.GatherForRays(ceiling.Min, ceiling.Max, LayerMask, false, Body._body);
            found = ProbeCeiling(system, in ceiling);
            caster.EndGathered();
        }
        IsCeilinged = found;
        _collidedAbove = false;
    }

    /// <summary><see cref="CheckGround"/> then <see cref="CheckCeiling"/>, with one broad-phase query for both: the
    /// rays of each meet only what lies in their own box, and a query lists what it finds in the tree's fixed order,
    /// so each sees the same fixtures in the same order as with a query of its own.</summary>
    private void CheckGroundAndCeiling(Physics2DSystem system, bool gathered)
    {
        ClearGround();
        EnsureShape();
        var pos = Position;
        var ground = GroundProbe(pos);
        bool lookUp = !_collidedAbove;
        var ceiling = lookUp ? CeilingProbe(pos) : ground;
        var caster = system.Caster;
        var min = Vector2.Min(ground.Min, ceiling.Min);
        var max = Vector2.Max(ground.Max, ceiling.Max);
        // The move's fixtures serve when they cover the probes' box.
        if (!gathered || !caster.GatheredCovers(min, max))
        {
            if (gathered) caster.EndGathered();
            caster.GatherForRays(min, max, LayerMask, false, Body._body);
        }
        ProbeGround(system, in ground);
        bool found = _collidedAbove || ProbeCeiling(system, in ceiling);
        caster.EndGathered();
        if (_collidedBelow) IsGrounded = true;
        IsCeilinged = found;
        _collidedAbove = false;
    }

    // How far past the first sweep's box the later slides and the ground and ceiling probes may reach.
    private float Reach(float moveLength)
        => moveLength + SkinWidth * (MaxSlides + 2) + MathF.Max(GroundProbeDistance, CeilingProbeDistance) + 0.02f;

    /// <summary>Where a set of probes starts, how far and how wide it reaches, and the box holding its rays.</summary>
    private readonly record struct ProbeRays(Vector2 Min, Vector2 Max, float X, float StartY, float Length, float Reach, float Bottom);

    private void ClearGround()
    {
        IsGrounded = false;
        Array.Clear(_groundHits);
        Array.Clear(_groundColliders);
    }

    private ProbeRays GroundProbe(Vector2 pos)
    {
        float bottom = pos.Y + _center.Y - _halfSize.Y;
        // Rays start inside the shape (at its centre height); the body's own colliders are skipped.
        float startY = pos.Y + _center.Y;
        float length = startY - bottom + SkinWidth + GroundProbeDistance;
        float reach = _halfSize.X * GroundProbeSpread;
        float x = pos.X + _center.X;
        return new ProbeRays(new Vector2(x - reach - 0.01f, startY - length - 0.01f), new Vector2(x + reach + 0.01f, startY + 0.01f), x, startY, length, reach, bottom);
    }

    private ProbeRays CeilingProbe(Vector2 pos)
    {
        float startY = pos.Y + _center.Y;
        float length = _halfSize.Y + SkinWidth + CeilingProbeDistance;
        float reach = _halfSize.X * GroundProbeSpread * 0.8f;
        float x = pos.X + _center.X;
        return new ProbeRays(new Vector2(x - reach - 0.01f, startY - 0.01f), new Vector2(x + reach + 0.01f, startY + length + 0.01f), x, startY, length, reach, 0f);
    }

    /// <summary>The ground rays over the fixtures gathered.</summary>
    private void ProbeGround(Physics2DSystem system, in ProbeRays ground)
    {
        for (int i = 0; i < ProbeCount; i++)
        {
            float x = ground.X + (i - 1) * ground.Reach;
            if (!FirstGround(system, new Vector2(x, ground.StartY), ground.Length, ground.Bottom, out var hit)) continue;
            _groundHits[i] = hit;
            _groundColliders[i] = hit.Collider;
            IsGrounded = true;
        }
    }

    /// <summary>The ceiling rays over the fixtures gathered: true when one meets a ceiling.</summary>
    private bool ProbeCeiling(Physics2DSystem system, in ProbeRays ceiling)
    {
        var caster = system.Caster;
        for (int i = 0; i < ProbeCount; i++)
        {
            float x = ceiling.X + (i - 1) * ceiling.Reach;
            int n = caster.RayAllGathered(new Vector2(x, ceiling.StartY), Vector2.UnitY, ceiling.Length, _probeBuffer);
            for (int k = 0; k < n; k++)
            {
                var h = _probeBuffer[k];
                if (h.Collider!.OneWayPlatform is not null) continue;
                if (h.Normal.Y <= -MinGroundNormalY) return true;
            }
        }
        return false;
    }

    private bool FirstGround(Physics2DSystem system, Vector2 origin, float length, float bottom, out RayHit2D hit)
    {
        int n = system.Caster.RayAllGathered(origin, -Vector2.UnitY, length, _probeBuffer);
        for (int k = 0; k < n; k++)
        {
            hit = _probeBuffer[k];
            if (hit.Normal.Y < MinGroundNormalY) continue;
            var platform = hit.Collider!.OneWayPlatform;
            if (platform is not null && !platform.Holds(Body, bottom, 0f, hit.Point.Y, system.StepLength)) continue;
            return true;
        }
        hit = default;
        return false;
    }

    private void Place(Vector2 position)
    {
        var t = Body.Transform;
        t.Position = new Vector3(position, t.Position.Z);
        Body._system?.SyncNow(Body);
    }

    private void EnsureShape()
    {
        var scale = Shape.Transform.WorldScale;
        var key = Shape switch
        {
            CapsuleCollider2D c => (c.size, c.offset, 0f, 1 + (int)c.direction, scale),
            CircleCollider2D c => (Vector2.Zero, c.offset, c.radius, 0, scale),
            BoxCollider2D c => (c.size, c.offset, 0f, 3, scale),
            _ => default,
        };
        if (_hasShape && key == _shapeKey) return;
        _shapeKey = key;
        _hasShape = true;
        var s = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        // The shape's place relative to the body (the collider may sit on a child object).
        var rel = Shape.Transform.Position - Body.Transform.Position;
        _center = new Vector2(rel.X, rel.Y) + key.Item2 * s;
        switch (Shape)
        {
            case CapsuleCollider2D c:
            {
                var size = new Vector2(MathF.Abs(c.size.X), MathF.Abs(c.size.Y)) * s;
                bool vertical = c.direction == CapsuleDirection2D.Vertical;
                _radius = 0.5f * (vertical ? size.X : size.Y);
                float half = MathF.Max(0f, 0.5f * (vertical ? size.Y : size.X) - _radius);
                _halfSize = size * 0.5f;
                if (half > 1e-4f)
                {
                    var axis = vertical ? new AVector2(0f, half) : new AVector2(half, 0f);
                    var centre = _center.ToAether();
                    var edge = new EdgeShape(centre - axis, centre + axis) { Radius = _radius };
                    _shape = new CastShape2D(new DistanceProxy(edge, 0), _radius, _center, _halfSize);
                }
                else
                {
                    _halfSize = new Vector2(_radius);
                    _shape = new CastShape2D(new DistanceProxy(new CircleShape(_radius, 1f) { Position = _center.ToAether() }, 0), _radius, _center, _halfSize);
                }
                break;
            }
            case CircleCollider2D c:
            {
                _radius = MathF.Abs(c.radius) * MathF.Max(s.X, s.Y);
                _halfSize = new Vector2(_radius);
                _shape = new CastShape2D(new DistanceProxy(new CircleShape(_radius, 1f) { Position = _center.ToAether() }, 0), _radius, _center, _halfSize);
                break;
            }
            case BoxCollider2D c:
            {
                _radius = 0f;
                _halfSize = new Vector2(MathF.Abs(c.size.X), MathF.Abs(c.size.Y)) * s * 0.5f;
                var h = _halfSize;
                var v = new Vertices(4)
                {
                    new AVector2(_center.X - h.X, _center.Y - h.Y), new AVector2(_center.X + h.X, _center.Y - h.Y),
                    new AVector2(_center.X + h.X, _center.Y + h.Y), new AVector2(_center.X - h.X, _center.Y + h.Y),
                };
                _shape = new CastShape2D(new DistanceProxy(new PolygonShape(v, 1f), 0), 0f, _center, _halfSize + new Vector2(nkast.Aether.Physics2D.Settings.PolygonRadius));
                break;
            }
        }
    }
}
