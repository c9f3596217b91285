using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>Exact overlap tests between world shapes. Shapes that only touch do not overlap.</summary>
internal static class ShapeOverlap3D
{
    private const float Epsilon = 1e-6f;

    public static bool Overlaps(in WorldShape3D a, in WorldShape3D b)
    {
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

    public static bool BoundsOverlap(in WorldShape3D a, in WorldShape3D b)
        => a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
           && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
           && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static bool Within(float distanceSquared, float reach) => distanceSquared < reach * reach;

    /// <summary>A world point in the box's own frame (centred, unrotated).</summary>
    public static Vector3 ToBoxLocal(Vector3 p, in WorldShape3D box) => Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));

    public static float PointBoxDistanceSquared(Vector3 p, in WorldShape3D box)
    {
        var local = ToBoxLocal(p, box);
        var clamped = Vector3.Clamp(local, -box.HalfSize, box.HalfSize);
        return Vector3.DistanceSquared(local, clamped);
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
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
                s = denom > Epsilon * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Squared distance between a segment and a box. The distance to a convex set along a segment is convex,
    /// so after the crossing test a golden-section search finds the minimum.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 p, Vector3 q, in WorldShape3D box)
    {
        var a = ToBoxLocal(p, box);
        var b = ToBoxLocal(q, box);
        var h = box.HalfSize;
        if (SegmentCrossesBox(a, b, h)) return 0f;
        const float Golden = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - Golden * (hi - lo), x2 = lo + Golden * (hi - lo);
        float f1 = LocalBoxDistanceSquared(Vector3.Lerp(a, b, x1), h), f2 = LocalBoxDistanceSquared(Vector3.Lerp(a, b, x2), h);
        for (int i = 0; i < 32; i++)
        {
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - Golden * (hi - lo);
                f1 = LocalBoxDistanceSquared(Vector3.Lerp(a, b, x1), h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + Golden * (hi - lo);
                f2 = LocalBoxDistanceSquared(Vector3.Lerp(a, b, x2), h);
            }
        }
        float best = MathF.Min(f1, f2);
        return MathF.Min(best, MathF.Min(LocalBoxDistanceSquared(a, h), LocalBoxDistanceSquared(b, h)));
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
        if (MathF.Abs(dir) < 1e-12f) return origin > -half && origin < half;
        float t1 = (-half - origin) / dir, t2 = (half - origin) / dir;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin < tMax;
    }

    /// <summary>Separating-axis test of two oriented boxes: the three face axes of each and their nine cross products.</summary>
    private static bool BoxBox(in WorldShape3D a, in WorldShape3D b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = new Vector3(ma.M11, ma.M12, ma.M13); ax[1] = new Vector3(ma.M21, ma.M22, ma.M23); ax[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        bx[0] = new Vector3(mb.M11, mb.M12, mb.M13); bx[1] = new Vector3(mb.M21, mb.M22, mb.M23); bx[2] = new Vector3(mb.M31, mb.M32, mb.M33);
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
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, ax[0]), Vector3.Dot(d, ax[1]), Vector3.Dot(d, ax[2]) };

        for (int i = 0; i < 3; i++)
        {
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
