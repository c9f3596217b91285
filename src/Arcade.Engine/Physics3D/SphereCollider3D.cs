using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider3D : Collider3D
{
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    internal override WorldShape3D ComputeShape()
    {
        var t = Placement;
        var s = t.WorldScale;
        return WorldShape3D.Sphere(t.TransformPoint(center), MathF.Abs(radius) * MaxAbs(s.X, MaxAbs(s.Y, s.Z)));
    }
}
