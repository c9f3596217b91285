using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>Converts world-space boxes into the local space of one transform: the box's corners are taken into local
/// space and the result is the smallest local box holding them (so a turned or mirrored object gets a box that still
/// encloses the shape).</summary>
public sealed class TransformBoundsConverter
{
    /// <summary>A converter into the local space of <paramref name="transform"/>.</summary>
    public TransformBoundsConverter(Transform transform) => Transform = transform ?? throw new ArgumentNullException(nameof(transform));

    /// <summary>The transform whose local space boxes are converted into.</summary>
    public Transform Transform { get; }

    /// <summary>A world box of the 2D physics world (zero depth) in local space.</summary>
    public Bounds3 ConvertBounds(Bounds2D world)
        => ConvertBounds(new Bounds3(new Vector3(world.Min, Transform.Position.Z), new Vector3(world.Max, Transform.Position.Z)));

    /// <summary>A world box in local space.</summary>
    public Bounds3 ConvertBounds(Bounds3 world)
    {
        var toLocal = Matrix4x4.Invert(Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? world.Min.X : world.Max.X, (i & 2) == 0 ? world.Min.Y : world.Max.Y, (i & 4) == 0 ? world.Min.Z : world.Max.Z);
            var local = Vector3.Transform(corner, toLocal);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        return new Bounds3(min, max);
    }
}
