using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Arcade.Engine.Physics2D;

/// <summary>Turns a collider's local shape description into fixtures on its library body: points go from the
/// collider object's local space (scale, z rotation, position) into the body's space.</summary>
internal sealed class ShapeBuilder2D
{
    private Collider2D _collider = null!;
    private Body _body = null!;
    private Vector2 _position, _scale;
    private float _cos = 1f, _sin;
    private float _radiusScale = 1f;

    /// <summary>The body the next fixtures go onto (the collider's, unless a tile chunk has one of its own).</summary>
    public Body Target { get => _body; set => _body = value; }

    /// <summary>Density of the next boxes. Static shapes take 0, so adding one does not recompute the body's mass
    /// over every fixture already on it.</summary>
    public float Density { get; set; } = 1f;

    /// <summary>Prepares for one collider whose object sits at <paramref name="relPosition"/>, turned by
    /// <paramref name="relAngle"/> radians, in the body's space.</summary>
    public void Begin(Collider2D collider, Body body, Vector2 relPosition, float relAngle, Vector3 scale)
    {
        _collider = collider;
        _body = body;
        Density = 1f;
        _position = relPosition;
        _cos = MathF.Cos(relAngle);
        _sin = MathF.Sin(relAngle);
        _scale = new Vector2(scale.X, scale.Y);
        _radiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    /// <summary>
    /// Scales, then rotates, then translates. With scale 2, a quarter turn and position (5, 0),
    /// local (1, 0) becomes (2, 0), then (0, 2), then (5, 2).
    /// </summary>
    private AVector2 Map(Vector2 local)
    {
        var s = local * _scale;
        return new AVector2(_position.X + _cos * s.X - _sin * s.Y, _position.Y + _sin * s.X + _cos * s.Y);
    }

    public void Box(Vector2 center, Vector2 size)
    {
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        if (h.X < 1e-4f || h.Y < 1e-4f) return;
        var v = new Vertices(4)
        {
            Map(center + new Vector2(-h.X, -h.Y)),
            Map(center + new Vector2(h.X, -h.Y)),
            Map(center + new Vector2(h.X, h.Y)),
            Map(center + new Vector2(-h.X, h.Y)),
        };
        Add(new PolygonShape(v, Density));
    }

    public void Circle(Vector2 center, float radius)
    {
        float r = MathF.Abs(radius) * _radiusScale;
        if (r < 1e-4f) return;
        Add(new CircleShape(r, 1f) { Position = Map(center) });
    }

    public void Capsule(Vector2 center, Vector2 size, CapsuleDirection2D direction)
    {
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float radius = 0.5f * MathF.Abs(vertical ? size.X : size.Y);
        // The straight part's half length, without the round ends. A vertical size of (1, 3) gives
        // radius 0.5 and half 1; (2, 1) would give -0.5, is clamped to 0 and ends as one circle.
        float half = MathF.Max(0f, 0.5f * MathF.Abs(vertical ? size.Y : size.X) - radius);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        if (half > 1e-4f)
        {
            Box(center, vertical ? new Vector2(2f * radius, 2f * half) : new Vector2(2f * half, 2f * radius));
            // Round ends: under a non-uniform scale they take the larger scale, as circles do.
            Circle(center + axis * half, radius);
            Circle(center - axis * half, radius);
        }
        else
        {
            Circle(center, radius);
        }
    }

    public void Polygon(Vector2[] points, Vector2 offset)
    {
        if (points is null || points.Length < 3) return;
        var v = new Vertices(points.Length);
        for (int i = 0; i < points.Length; i++) v.Add(Map(points[i] + offset));
        if (MathF.Abs(v.GetSignedArea()) < 1e-6f) return;
        // A negative scale on one axis mirrors the points and flips their winding, so the order is
        // settled after mapping; the convex partition below needs counter-clockwise input.
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            Add(new PolygonShape(v, 1f));
            return;
        }
        // Concave outlines, or those with too many vertices for one shape, become several convex
        // fixtures.
        var parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].Count >= 3 && MathF.Abs(parts[i].GetSignedArea()) > 1e-6f) Add(new PolygonShape(parts[i], 1f));
        }
    }

    public void Edges(Vector2[] points, Vector2 offset)
    {
        if (points is null || points.Length < 2) return;
        // The chain stays open: no segment joins the last point to the first.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = Map(points[i] + offset);
            var b = Map(points[i + 1] + offset);
            if ((b - a).LengthSquared() < 1e-10f) continue;
            var edge = new EdgeShape(a, b);
            // Neighbouring vertices make the joints smooth, so nothing catches where two segments meet.
            if (i > 0) { edge.HasVertex0 = true; edge.Vertex0 = Map(points[i - 1] + offset); }
            // For three points, the first segment gets point 2 as Vertex3 and the second gets
            // point 0 as Vertex0.
            if (i + 2 < points.Length) { edge.HasVertex3 = true; edge.Vertex3 = Map(points[i + 2] + offset); }
            Add(edge);
        }
    }

    private void Add(Shape shape)
    {
        var fixture = _body.CreateFixture(shape);
        fixture.IsSensor = _collider.isTrigger;
        fixture.Friction = _collider.friction;
        fixture.Restitution = _collider.bounciness;
        fixture.Tag = new FixtureInfo2D(_collider, fixture) { Slot = _collider._fixtures.Count };
        _collider._fixtures.Add(fixture);
    }
}
