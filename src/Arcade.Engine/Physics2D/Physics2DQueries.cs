using System.Numerics;

namespace Arcade.Engine.Physics2D;

/// <summary>Questions to the running world's 2D physics: ray casts, circle and box casts, overlap tests. Layer masks
/// have bit n set for layer n; -1 takes every layer. Queries see bodies where the last physics step (or the last
/// move of a character motor, or <see cref="RigidBody2D.Position"/>) left them; <see cref="SyncTransforms"/> brings
/// in transforms moved since. A ray that starts inside a collider does not hit that collider.</summary>
public static class Physics2DQueries
{
    private static World? s_world;
    private static Physics2DSystem? s_system;
    private static readonly Collider2D[] s_one = new Collider2D[1]; // single-result answers reuse it: queries run on the main thread

    private static Physics2DSystem System
    {
        get
        {
            var world = World.RequireCurrent();
            if (!ReferenceEquals(world, s_world) || s_system is null)
            {
                s_system = world.GetOrAddSystem<Physics2DSystem>();
                s_world = world;
            }
            return s_system;
        }
    }

    /// <summary>Gravity of the 2D world (the 3D world's gravity is a separate setting).</summary>
    public static Vector2 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Places every body and static collider where its object is now.</summary>
    public static void SyncTransforms() => System.SyncTransforms();

    /// <summary>The nearest collider on a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="distance"/>.</summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RayHit2D hit, bool ignoreTriggers = true)
        => System.Caster.Ray(origin, direction, distance, layerMask, !ignoreTriggers, null, out hit);

    /// <summary>The nearest collider on a ray, with a contact filter.</summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, in ContactFilter2D filter, out RayHit2D hit)
        => System.Caster.Ray(origin, direction, distance, filter.EffectiveMask, filter.useTriggers, null, out hit);

    /// <summary>The nearest collider on a ray, or null when nothing is hit.</summary>
    public static RayHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = -1, bool ignoreTriggers = true)
        => Raycast(origin, direction, distance, layerMask, out var hit, ignoreTriggers) ? hit : null;

    /// <summary>Every collider on a ray (one hit each, its nearest), nearest first, written into
    /// <paramref name="results"/>; returns how many were written (at most the buffer's length).</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, in ContactFilter2D filter, Span<RayHit2D> results)
        => System.Caster.RayAll(origin, direction, distance, filter.EffectiveMask, filter.useTriggers, results);

    /// <summary>Every collider on a ray on the layers of <paramref name="layerMask"/>, nearest first.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RayHit2D> results, bool ignoreTriggers = true)
        => System.Caster.RayAll(origin, direction, distance, layerMask, !ignoreTriggers, results);

    /// <summary>Sweeps a circle of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> over <paramref name="distance"/>; the first collider it meets. A circle that
    /// starts inside a collider hits it at distance 0.</summary>
    public static bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, out RayHit2D hit, bool ignoreTriggers = true)
    {
        var caster = System.Caster;
        return caster.Cast(caster.Circle(radius), origin, direction, distance, layerMask, !ignoreTriggers, default, out hit);
    }

    /// <summary>A circle cast with a contact filter.</summary>
    public static bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, in ContactFilter2D filter, out RayHit2D hit)
    {
        var caster = System.Caster;
        return caster.Cast(caster.Circle(radius), origin, direction, distance, filter.EffectiveMask, filter.useTriggers, default, out hit);
    }

    /// <summary>Sweeps an unturned box of <paramref name="size"/> centred on <paramref name="origin"/>.</summary>
    public static bool BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance, int layerMask, out RayHit2D hit, bool ignoreTriggers = true)
    {
        var caster = System.Caster;
        return caster.Cast(caster.Box(size), origin, direction, distance, layerMask, !ignoreTriggers, default, out hit);
    }

    /// <summary>A collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1, bool ignoreTriggers = true)
    {
        var one = s_one;
        return OverlapCircle(center, radius, Filter(layerMask, ignoreTriggers), one) > 0 ? one[0] : null;
    }

    /// <summary>Colliders overlapping the circle, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapCircle(Vector2 center, float radius, in ContactFilter2D filter, Span<Collider2D> results)
    {
        var caster = System.Caster;
        return caster.Overlap(caster.Circle(radius), center, 0f, filter.EffectiveMask, filter.useTriggers, results);
    }

    /// <summary>A collider overlapping the box (turned by <paramref name="angleDegrees"/>), or null.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angleDegrees = 0f, int layerMask = -1, bool ignoreTriggers = true)
    {
        var one = s_one;
        return OverlapBox(center, size, angleDegrees, Filter(layerMask, ignoreTriggers), one) > 0 ? one[0] : null;
    }

    /// <summary>Colliders overlapping the box, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, in ContactFilter2D filter, Span<Collider2D> results)
    {
        var caster = System.Caster;
        return caster.Overlap(caster.Box(size), center, angleDegrees * (MathF.PI / 180f), filter.EffectiveMask, filter.useTriggers, results);
    }

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1, bool ignoreTriggers = true)
    {
        var one = s_one;
        return System.Caster.OverlapPoint(point, layerMask, !ignoreTriggers, one) > 0 ? one[0] : null;
    }

    /// <summary>Colliders containing the point, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapPoint(Vector2 point, in ContactFilter2D filter, Span<Collider2D> results)
        => System.Caster.OverlapPoint(point, filter.EffectiveMask, filter.useTriggers, results);

    private static ContactFilter2D Filter(int mask, bool ignoreTriggers) => ContactFilter2D.ForLayers(mask, !ignoreTriggers);
}
