using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Tests.Shared;

/// <summary>The pieces of small 2D test levels built in code, shared by the engine's and the kits' tests (the file is
/// compiled into both); one world unit is one tile, y up.</summary>
internal static class LevelBlocks
{
    /// <summary>The length of a physics step in these tests.</summary>
    public const float Dt = 0.02f;

    public static SceneObject Block(string name, Vector2 center, Vector2 size, int layer = 0, bool trigger = false)
    {
        var o = SceneObject.Create(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(center, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return o;
    }

    /// <summary>A tiled floor whose top is y = 0, from x = <paramref name="fromX"/>, <paramref name="cells"/> wide.</summary>
    public static TilemapCollider2D Floor(int fromX, int cells, int layer = 0)
    {
        var o = SceneObject.Create("floor");
        o.Layer = layer;
        var map = o.AddComponent<TilemapCollider2D>();
        map.SetCells(cells, 1, (_, _) => true, new Vector2(fromX, -1f));
        return map;
    }

    public static OneWayPlatform2D OneWay(Vector2 center, float width)
        => Block("platform", center, new Vector2(width, 0.25f)).AddComponent<OneWayPlatform2D>();

    /// <summary>A hero-sized body: a capsule 0.5 × 1 whose feet are at <paramref name="feet"/>, on a rigid body of
    /// <paramref name="type"/>.</summary>
    public static (RigidBody2D Body, CapsuleCollider2D Capsule) HeroCapsule(string name, Vector2 feet, BodyType2D type, int layer = 0)
    {
        var o = SceneObject.Create(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(feet, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.bodyType = type;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.5f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        return (body, capsule);
    }

    /// <summary>Runs <paramref name="count"/> physics steps of <paramref name="dt"/>.</summary>
    public static void Steps(World world, int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) world.Step(dt);
    }
}
