using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>Small levels built in code; one world unit is one tile, y up.</summary>
internal static class TestLevel
{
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

    /// <summary>A tiled floor whose top is y = 0 from x = <paramref name="fromX"/>, <paramref name="cells"/> wide.</summary>
    public static TilemapCollider2D Floor(int fromX, int cells, int layer = 0)
    {
        var o = SceneObject.Create("floor");
        o.Layer = layer;
        var map = o.AddComponent<TilemapCollider2D>();
        map.SetCells(cells, 1, (_, _) => true, new Vector2(fromX, -1f));
        return map;
    }

    /// <summary>A tiled floor as <see cref="Floor"/>, drawn with <paramref name="tile"/>, whose tilemap answers surfaces.</summary>
    public static Tilemap TiledFloor(int fromX, int cells, Tile tile)
    {
        var o = SceneObject.Create("floor");
        var map = o.AddComponent<Tilemap>();
        map.width = cells;
        map.height = 1;
        map.origin = new Vector2(fromX, -1f);
        map.tiles = new Tile?[cells];
        map.FillRect(0, 0, cells, 1, tile);
        var collider = o.AddComponent<TilemapCollider2D>();
        collider.SetCells(cells, 1, (x, y) => map.IsSolid(x, y), map.origin);
        return map;
    }

    public static OneWayPlatform2D OneWay(Vector2 center, float width)
        => Block("platform", center, new Vector2(width, 0.25f)).AddComponent<OneWayPlatform2D>();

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

    /// <summary>A hero stand-in at <paramref name="feet"/>: a kinematic capsule walked by a character motor under gravity.</summary>
    public static Walker Hero(Vector2 feet)
    {
        var o = SceneObject.Create("hero");
        o.Tag = "Player";
        o.Transform.Position = new Vector3(feet, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.bodyType = BodyType2D.Kinematic;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.5f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        return o.AddComponent<Walker>();
    }

    public static void Steps(World world, int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) world.Step(dt);
    }
}
