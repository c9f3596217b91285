using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>A box collider, oriented with its object and sized by its world scale.</summary>
public sealed class BoxCollider3D : Collider3D
{
    /// <summary>Edge lengths in local units.</summary>
    public Vector3 size = Vector3.One;

    internal override WorldShape3D ComputeShape()
    {
        var t = Placement;
        return WorldShape3D.Box(t.TransformPoint(center), t.Rotation, Vector3.Abs(size * t.WorldScale) * 0.5f);
    }
}
