using System.Numerics;
using Arcade.Engine.Physics2D;

namespace Arcade.Engine.Tests.Physics2D;

/// <summary>Small builders for 2D test levels; one world unit is one tile.</summary>
internal static class Level2D
{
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
    public static TilemapCollider2D TiledFloor(int fromX, int cells, int layer = 0)
    {
        var o = SceneObject.Create("floor");
        o.Layer = layer;
        var map = o.AddComponent<TilemapCollider2D>();
        map.SetCells(cells, 1, (_, _) => true, new Vector2(fromX, -1f));
        return map;
    }

    public static OneWayPlatform2D OneWay(Vector2 center, float width)
    {
        var o = Block("platform", center, new Vector2(width, 0.25f));
        return o.AddComponent<OneWayPlatform2D>();
    }

    /// <summary>A kinematic hero-sized capsule (0.5 × 1) whose feet are at <paramref name="feet"/>.</summary>
    public static CharacterMotor2D Mover(Vector2 feet, int layer = 0)
    {
        var o = SceneObject.Create("mover");
        o.Layer = layer;
        o.Transform.Position = new Vector3(feet, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.bodyType = BodyType2D.Kinematic;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.5f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        return new CharacterMotor2D(body, capsule);
    }

    public static RigidBody2D Crate(Vector2 center, float size = 1f)
    {
        var o = SceneObject.Create("crate");
        o.Transform.Position = new Vector3(center, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.freezeRotation = true;
        o.AddComponent<BoxCollider2D>().size = new Vector2(size);
        return body;
    }

    /// <summary>Runs physics steps of 0.02 s.</summary>
    public static void Steps(World world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(0.02f);
    }
}
