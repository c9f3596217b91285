/*
 * Decides whether two collider world shapes really overlap, the exact test behind the pairs the
 * grid proposes. Overlaps first tries a cheap centre-in-box check, then picks a test by the two
 * kinds. Spheres and capsules are treated as a point or a segment with a radius, so their cases
 * reduce to a squared distance compared with a reach; two boxes go through a separating-axis test
 * instead. Box distances are measured in the box's own frame, where it is centred and
 * axis-aligned. Nothing is kept between calls.
 */
using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>Exact overlap tests between world shapes. Shapes that only touch do not overlap.</summary>
internal static class ShapeOverlap3D
{
    /// <summary>
    /// Serves three tests: a squared segment length at or below it (length 0.001) counts as a
    /// point, a relative limit marks segments as parallel, and it pads the box axis products.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static bool Overlaps(in WorldShape3D a, in WorldShape3D b)
    {
        // Quick yes: the middle of one shape inside a box, the common case of things inside a large volume.
        if (a.Kind == ShapeKind3D.Box && InsideBox(b.Center, a)) return true;
        if (b.Kind == ShapeKind3D.Box && InsideBox(a.Center, b)) return true;
        // Mixed pairs give the same answer in either order, because both arms call the same helper
        // with the roles swapped. The default arms are the capsule, whose segment runs from P0 to
        // P1.
        switch (a.Kind)
        {
            case ShapeKind3D.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind3D.Sphere: return Within(Vector3.DistanceSquared(a.Center, b.Center), a.Radius + b.Radius);
                    case ShapeKind3D.Box: return Within(PointBoxDistanceSquared(a.Center, b), a.Radius);
                    default: return Within(PointSegmentDistanceSquared(a.Center, b.P0, b.P1), a.Radius + b.Radius);
                }
            case ShapeKind3D.Box:
                switch (b.Kind)
                {
                    case ShapeKind3D.Sphere: return Within(PointBoxDistanceSquared(b.Center, a), b.Radius);
                    case ShapeKind3D.Box: return BoxBox(a, b);
                    default: return Within(SegmentBoxDistanceSquared(b.P0, b.P1, a), b.Radius);
                }
            default:
                switch (b.Kind)
                {
                    case ShapeKind3D.Sphere: return Within(PointSegmentDistanceSquared(b.Center, a.P0, a.P1), a.Radius + b.Radius);
                    case ShapeKind3D.Box: return Within(SegmentBoxDistanceSquared(a.P0, a.P1, b), a.Radius);
                    default: return Within(SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1), a.Radius + b.Radius);
                }
        }
    }

    /// <summary>
    /// Strict on each axis, so a point on a face is not inside and a box with a zero half size
    /// contains nothing.
    /// </summary>
    private static bool InsideBox(Vector3 p, in WorldShape3D box)
    {
        var local = box.ToBoxLocal(p);
        var h = box.HalfSize;
        return MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z;
    }

    /// <summary>
    /// Unlike the exact tests this is inclusive: bounds that share just a face still pass. One axis
    /// with a gap is enough to fail.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape3D a, in WorldShape3D b)
        => a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
           && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
           && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    /// <summary>
    /// Comparing squares avoids a root. Spheres of radius 1 and 2 whose centres are 3 apart give 9
    /// &lt; 9, so they do not overlap.
    /// </summary>
    private static bool Within(float distanceSquared, float reach) => distanceSquared < reach * reach;

    /// <summary>
    /// Clamping the local point to the half sizes gives the nearest point of the box, so a point
    /// inside yields zero. The result is a world distance only as long as ToBoxLocal preserves
    /// lengths.
    /// </summary>
    public static float PointBoxDistanceSquared(Vector3 p, in WorldShape3D box)
    {
        var local = box.ToBoxLocal(p);
        var clamped = Vector3.Clamp(local, -box.HalfSize, box.HalfSize);
        return Vector3.DistanceSquared(local, clamped);
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // The projection is clamped so that points beyond an end measure to that end. A near-zero
        // segment uses its start, which avoids dividing by zero.
        float t = len2 <= Epsilon ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (closest points of two segments).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return r.LengthSquared();
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom equals a * e times the squared sine of the angle between the segments, so
                // scaling the limit by a * e makes it independent of their lengths. Parallel
                // segments have no single closest pair, so s starts at 0 and the clamping of t
                // below corrects it.
                s = denom > Epsilon * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, s must be solved again for that end. For x from 0
                // to 2 against x from 5 to 7, s = 0 gives t = -2.5; t becomes 0, s becomes 10 / 4
                // clamped to 1, and the squared distance is 9.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Squared distance between a segment and a box. Along the segment the squared distance is a quadratic
    /// between the points where the segment crosses a face plane of the box, so the least of those pieces' minima is exact.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 p, Vector3 q, in WorldShape3D box)
    {
        var a = box.ToBoxLocal(p);
        var d = box.ToBoxLocal(q) - a;
        var h = box.HalfSize;
        if (SegmentCrossesBox(a, a + d, h)) return 0f;

        // Room for both ends plus two face crossings on each of three axes, which is the maximum
        // of eight.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float da = d[axis];
            if (MathF.Abs(da) < 1e-12f) continue;
            float t1 = (-h[axis] - a[axis]) / da, t2 = (h[axis] - a[axis]) / da;
            if (t1 > 0f && t1 < 1f) cuts[n++] = t1;
            if (t2 > 0f && t2 < 1f) cuts[n++] = t2;
        }
        cuts[n++] = 1f;
        cuts[..n].Sort();

        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = cuts[k], hi = cuts[k + 1];
            // Equal cuts, as when the segment passes through a box edge, leave an empty piece with
            // nothing to measure.
            if (hi - lo <= 0f && k + 2 < n) continue;
            // Within this piece each axis is either inside its slab or beyond one fixed face.
            float mid = (lo + hi) * 0.5f, qa = 0f, qb = 0f;
            for (int axis = 0; axis < 3; axis++)
            {
                float x = a[axis] + d[axis] * mid;
                float face = x > h[axis] ? h[axis] : x < -h[axis] ? -h[axis] : float.NaN;
                if (float.IsNaN(face)) continue;
                // An axis beyond a face adds (offset + d * t) squared to the distance; qa and qb
                // gather its t squared and t terms. Axes inside their slab add nothing.
                float offset = a[axis] - face;
                qa += d[axis] * d[axis];
                qb += 2f * d[axis] * offset;
            }
            // The vertex is held within the piece, since the quadratic is valid only there. With
            // half sizes 1, a = (-3, 2, 0) and d = (6, 0, 0), the first piece has qa = 36 and qb =
            // -24, so t = 1/3 and the squared distance is 1. When qa is zero the distance is
            // constant and lo will do.
            float t = qa > 0f ? Math.Clamp(-qb / (2f * qa), lo, hi) : lo;
            float f = LocalBoxDistanceSquared(a + d * t, h);
            if (f < best) best = f;
        }
        return best;
    }

    private static float LocalBoxDistanceSquared(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>Slab test of a segment against a centred box.</summary>
    private static bool SegmentCrossesBox(Vector3 a, Vector3 b, Vector3 h)
    {
        float tMin = 0f, tMax = 1f;
        var d = b - a;
        return Slab(a.X, d.X, h.X, ref tMin, ref tMax) && Slab(a.Y, d.Y, h.Y, ref tMin, ref tMax) && Slab(a.Z, d.Z, h.Z, ref tMin, ref tMax);
    }

    private static bool Slab(float origin, float dir, float half, ref float tMin, ref float tMax)
    {
        // A direction parallel to the slab would divide by almost zero, so only the position
        // decides and the interval is left alone.
        if (MathF.Abs(dir) < 1e-12f) return origin > -half && origin < half;
        float t1 = (-half - origin) / dir, t2 = (half - origin) / dir;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        // The interval is narrowed across all three axes, so the segment crosses only if some
        // positive length remains inside every slab.
        return tMin < tMax;
    }

    /// <summary>Separating-axis test of two oriented boxes: the three face axes of each and their nine cross products.</summary>
    private static bool BoxBox(in WorldShape3D a, in WorldShape3D b)
    {
        Span<Vector3> ax = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bx = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ha = stackalloc float[3] { a.HalfSize.X, a.HalfSize.Y, a.HalfSize.Z };
        Span<float> hb = stackalloc float[3] { b.HalfSize.X, b.HalfSize.Y, b.HalfSize.Z };

        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ax[i], bx[j]);
                r[i * 3 + j] = v;
                absR[i * 3 + j] = MathF.Abs(v) + Epsilon; // keeps near-parallel edge axes from giving false separations
            }
        }
        var d = b.Center - a.Center;
        // The centre offset expressed in a's axes, so every later projection needs just t and r.
        // This relies on unit-length axes.
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, ax[0]), Vector3.Dot(d, ax[1]), Vector3.Dot(d, ax[2]) };

        for (int i = 0; i < 3; i++)
        {
            // rb is b's reach along a's axis. For half sizes of 1 and a 45 degree turn about Z it
            // is about 1.414 on X, so centres must be about 2.414 apart there to separate.
            float rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ha[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) >= ra + hb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The other two axes of each box span the projection onto the cross product of a's
            // axis i and b's axis j, so its own edge directions drop out. The product is not
            // normalised; dist, ra and rb all carry the same scale, which leaves the comparison
            // valid.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                float rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) >= ra + rb) return false;
            }
        }
        return true;
    }
}
