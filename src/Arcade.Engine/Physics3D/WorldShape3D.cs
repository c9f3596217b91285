using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>A collider's shape in world space, with its bounding box. Sphere: <see cref="Center"/> and
/// <see cref="Radius"/>. Box: <see cref="Center"/>, the unit axes <see cref="AxisX"/>, <see cref="AxisY"/>, <see cref="AxisZ"/> and
/// <see cref="HalfSize"/>.
/// Capsule: the segment <see cref="P0"/>–<see cref="P1"/> and <see cref="Radius"/>.</summary>
internal struct WorldShape3D
{
    public ShapeKind3D Kind;
    public Vector3 Center;
    public float Radius;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfSize;
    public Vector3 P0, P1;
    public Vector3 Min, Max;

    public static WorldShape3D Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape3D { Kind = ShapeKind3D.Sphere, Center = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public static WorldShape3D Box(Vector3 center, Quaternion rotation, Vector3 halfSize)
    {
        // Each world axis reaches as far as the rotated half sizes projected on it.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * halfSize.X + MathF.Abs(m.M21) * halfSize.Y + MathF.Abs(m.M31) * halfSize.Z,
            MathF.Abs(m.M12) * halfSize.X + MathF.Abs(m.M22) * halfSize.Y + MathF.Abs(m.M32) * halfSize.Z,
            MathF.Abs(m.M13) * halfSize.X + MathF.Abs(m.M23) * halfSize.Y + MathF.Abs(m.M33) * halfSize.Z);
        return new WorldShape3D
        {
            Kind = ShapeKind3D.Box, Center = center, HalfSize = halfSize, Min = center - extent, Max = center + extent,
            AxisX = new Vector3(m.M11, m.M12, m.M13), AxisY = new Vector3(m.M21, m.M22, m.M23), AxisZ = new Vector3(m.M31, m.M32, m.M33),
        };
    }

    public static WorldShape3D Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape3D
        {
            Kind = ShapeKind3D.Capsule, Center = (p0 + p1) * 0.5f, Radius = radius, P0 = p0, P1 = p1,
            Min = Vector3.Min(p0, p1) - r, Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>A world point in a box's own frame (centred, unturned).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>A world direction in a box's own frame.</summary>
    public readonly Vector3 ToBoxLocalDirection(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    /// <summary>A direction in a box's own frame back in world space.</summary>
    public readonly Vector3 FromBoxLocalDirection(Vector3 d) => AxisX * d.X + AxisY * d.Y + AxisZ * d.Z;

    public readonly bool BoundsFinite => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z)
                                         && float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z);
}
