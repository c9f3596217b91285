/*
 * Finds where a ray first enters a sphere, box or capsule given in world space. MissesBounds is a
 * conservative filter on the shape's bounding box: false only means that the exact test is still
 * needed. Cast then picks the routine for the shape's kind and applies the range limit to its
 * result. Box works in the box's own frame, and Capsule combines a cylinder side with two calls to
 * Sphere. Distances are true lengths only for a unit direction, which Sphere's shortened quadratic
 * also relies on.
 */
using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>Ray tests against world shapes. A ray hits a shape where it enters it; a ray that starts inside a shape
/// does not hit that shape (a camera inside a large volume still picks what lies beyond).</summary>
internal static class ShapeRay3D
{
    /// <summary>The entry distance and surface normal along a unit direction, when it lies within <paramref name="maxDistance"/>.</summary>
    public static bool Cast(in WorldShape3D shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = shape.Kind switch
        {
            ShapeKind3D.Sphere => Sphere(shape.Center, shape.Radius, origin, direction, out distance, out normal),
            ShapeKind3D.Box => Box(shape, origin, direction, out distance, out normal),
            _ => Capsule(shape, origin, direction, out distance, out normal),
        };
        // The routines ignore the range, so a false result can still leave a too-distant hit in
        // the out values; read them only on true.
        return hit && distance <= maxDistance;
    }

    /// <summary>A ray misses its bounding box: the cheap test before the exact one.</summary>
    public static bool MissesBounds(in WorldShape3D shape, Vector3 origin, Vector3 inverseDirection, float maxDistance)
    {
        // The interval of the ray inside all slabs so far. Starting at 0 drops boxes behind the
        // origin and keeps those around it.
        float tMin = 0f, tMax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], inv = inverseDirection[axis];
            float lo = shape.Min[axis], hi = shape.Max[axis];
            // An infinite inverse means no movement along this axis. Multiplying it by a zero
            // offset would give NaN, so the origin alone decides.
            if (float.IsInfinity(inv))
            {
                if (o < lo || o > hi) return true;
                continue;
            }
            float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return true;
        }
        return false;
    }

    private static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, direction);
        if (b > 0f) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry. From 5 units away, aimed at the centre of a radius 1
        // sphere: b = -5, c = 24, disc = 1, distance 4.
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0f) distance = 0f;
        normal = Vector3.Normalize(origin + direction * distance - center);
        return true;
    }

    private static bool Box(in WorldShape3D box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToBoxLocal(origin);
        // The box axes are unit length, so distances found in this frame hold in world space too.
        var d = box.ToBoxLocalDirection(direction);
        var h = box.HalfSize;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false; // starts inside
        float tMin = 0f, tMax = float.PositiveInfinity;
        int entryAxis = -1;
        float entrySign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], ha = h[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float sign = -1f; // entering through the -axis face
            // Moving towards -axis reaches the + face first, so the normal's sign flips with the
            // swap.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // On a tie the earlier axis keeps the face; the second condition lets an entry at
            // exactly 0 name one.
            if (t1 > tMin || entryAxis < 0 && t1 >= tMin) { tMin = t1; entryAxis = axis; entrySign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (entryAxis < 0) return false;
        distance = tMin;
        var local = Vector3.Zero;
        local[entryAxis] = entrySign;
        normal = box.FromBoxLocalDirection(local);
        return true;
    }

    private static bool Capsule(in WorldShape3D capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = capsule.Radius;
        if (ShapeOverlap3D.PointSegmentDistanceSquared(origin, capsule.P0, capsule.P1) <= r * r) return false; // starts inside
        var axis = capsule.P1 - capsule.P0;
        float length = axis.Length();
        float best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        // With nearly coincident ends the axis has no usable direction, and the end spheres alone
        // give the answer.
        if (length > 1e-6f)
        {
            axis /= length;
            // The side: the infinite cylinder, kept where the hit lies between the ends.
            var m = origin - capsule.P0;
            // Removing the part along the axis leaves a circle test. The remaining direction is no
            // longer unit length, hence the division by a below.
            var mPerp = m - axis * Vector3.Dot(m, axis);
            var dPerp = direction - axis * Vector3.Dot(direction, axis);
            float a = dPerp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    // A negative root also occurs for an origin inside the endless cylinder but
                    // beyond an end, where only a cap can be entered.
                    if (t >= 0f)
                    {
                        float along = Vector3.Dot(m + direction * t, axis);
                        if (along >= 0f && along <= length)
                        {
                            best = t;
                            bestNormal = Vector3.Normalize(mPerp + dPerp * t);
                        }
                    }
                }
            }
        }
        // Sphere surface hidden within the capsule can't win wrongly: a ray from outside crosses
        // the outer surface first, and the smallest distance is kept.
        if (Sphere(capsule.P0, r, origin, direction, out float t0, out var n0) && t0 < best) { best = t0; bestNormal = n0; }
        if (Sphere(capsule.P1, r, origin, direction, out float t1, out var n1) && t1 < best) { best = t1; bestNormal = n1; }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }
}
