using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>A collider's shape in world space, with its bounding box. Sphere: <see cref="Center"/> and
/// <see cref="Radius"/>. Box: <see cref="Center"/>, <see cref="Rotation"/> and <see cref="HalfSize"/>.
/// Capsule: the segment <see cref="P0"/>–<see cref="P1"/> and <see cref="Radius"/>.</summary>
internal struct WorldShape3D
{
    public ShapeKind3D Kind;
    public Vector3 Center;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 HalfSize;
    public Vector3 P0, P1;
    public Vector3 Min, Max;

    public static WorldShape3D Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape3D { Kind = ShapeKind3D.Sphere, Center = center, Radius = radius, Rotation = Quaternion.Identity, Min = center - r, Max = center + r };
    }

    public static WorldShape3D Box(Vector3 center, Quaternion rotation, Vector3 halfSize)
    {
        // Each world axis reaches as far as the rotated half sizes projected on it.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * halfSize.X + MathF.Abs(m.M21) * halfSize.Y + MathF.Abs(m.M31) * halfSize.Z,
            MathF.Abs(m.M12) * halfSize.X + MathF.Abs(m.M22) * halfSize.Y + MathF.Abs(m.M32) * halfSize.Z,
            MathF.Abs(m.M13) * halfSize.X + MathF.Abs(m.M23) * halfSize.Y + MathF.Abs(m.M33) * halfSize.Z);
        return new WorldShape3D { Kind = ShapeKind3D.Box, Center = center, Rotation = rotation, HalfSize = halfSize, Min = center - extent, Max = center + extent };
    }

    public static WorldShape3D Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape3D
        {
            Kind = ShapeKind3D.Capsule, Center = (p0 + p1) * 0.5f, Radius = radius, Rotation = Quaternion.Identity, P0 = p0, P1 = p1,
            Min = Vector3.Min(p0, p1) - r, Max = Vector3.Max(p0, p1) + r,
        };
    }

    public readonly bool BoundsFinite => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z)
                                         && float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z);
}
