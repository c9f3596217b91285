using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>Small levels built in code; one world unit is one tile.</summary>
internal static class TestLevel
{
    public static SceneObject Block(string name, Vector2 center, Vector2 size, int layer = 0)
    {
        var o = SceneObject.Create(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(center, 0f);
        o.AddComponent<BoxCollider2D>().size = size;
        return o;
    }

    /// <summary>A tiled floor whose top is y = 0 from x = <paramref name="fromX"/>, <paramref name="cells"/> wide.</summary>
    public static TilemapCollider2D Floor(int fromX, int cells, int layer = 0)
    {
        var o = SceneObject.Create("floor");
        o.Layer = layer;
        var map = o.AddComponent<TilemapCollider2D>();
        map.SetCells(cells, 1, (_, _) => true, new Vector2(fromX, -1f));
        return map;
    }

    /// <summary>A hero-sized character (capsule 0.5 × 1, feet at the object's position) with a character mover.</summary>
    public static CharacterMover Character(Vector2 feet, string name = "character", int layer = 0)
    {
        var o = SceneObject.Create(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(feet, 0f);
        o.AddComponent<RigidBody2D>();
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.5f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        return o.AddComponent<CharacterMover>();
    }

    public static void Steps(World world, int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) world.Step(dt);
    }
}
