using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>A capsule collider: a cylinder with round ends along one local axis. <see cref="height"/> is the whole
/// length, ends included; a height below twice the radius gives a sphere.</summary>
public sealed class CapsuleCollider3D : Collider3D
{
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    /// <summary>Whole length along the axis, ends included, in local units.</summary>
    public float height = 2f;

    /// <summary>The local axis the capsule lies along: 0 x, 1 y, 2 z.</summary>
    public int direction = 1;

    internal override WorldShape3D ComputeShape()
    {
        var t = Placement;
        var s = t.WorldScale;
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            case 0: axis = Vector3.UnitX; along = s.X; across = MaxAbs(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; along = s.Z; across = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = s.Y; across = MaxAbs(s.X, s.Z); break;
        }
        float r = MathF.Abs(radius) * across;
        float half = MathF.Max(0f, MathF.Abs(height * along) * 0.5f - r);
        var c = t.TransformPoint(center);
        var a = Vector3.Transform(axis, t.Rotation) * half;
        return WorldShape3D.Capsule(c - a, c + a, r);
    }
}
