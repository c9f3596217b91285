namespace Arcade.Engine.Physics3D;

/// <summary>The primitive a collider is made of, for the overlap and ray tests.</summary>
internal enum ShapeKind3D : byte
{
    Sphere,
    Box,
    Capsule,
}
