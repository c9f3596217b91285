using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Physics3D;

/// <summary>The 3D physics world of the running world, for game code: ray casts and gravity.</summary>
public static class PhysicsQueries3D
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Casts a ray in the running world's 3D physics; see <see cref="Physics3DSystem.Raycast"/>. With no
    /// running world or no colliders nothing is hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit3D hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var system = World.Current?.GetSystem<Physics3DSystem>();
        if (system is null)
        {
            hit = default;
            return false;
        }
        return system.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>Casts <paramref name="ray"/> (for instance a camera's ray through a screen point) in the running world's 3D physics.</summary>
    public static bool Raycast(Ray3 ray, out RayHit3D hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>The running world's gravity for bodies that use it.</summary>
    public static Vector3 Gravity
    {
        get => World.Current?.GetSystem<Physics3DSystem>()?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set => World.RequireCurrent().GetOrAddSystem<Physics3DSystem>().Gravity = value;
    }
}
