using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Characters;
using Arcade.Tests.Shared;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>The kits' own pieces of small test levels; the common ones are in <see cref="LevelBlocks"/>.</summary>
internal static class TestLevel
{
    /// <summary>A tiled floor as <see cref="LevelBlocks.Floor"/>, drawn with <paramref name="tile"/>, whose tilemap answers surfaces.</summary>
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

    /// <summary>A hero-sized character (capsule 0.5 × 1, feet at the object's position) with a character mover.</summary>
    public static CharacterMover Character(Vector2 feet, string name = "character", int layer = 0)
        => LevelBlocks.HeroCapsule(name, feet, BodyType2D.Dynamic, layer).Body.SceneObject.AddComponent<CharacterMover>();

    /// <summary>A hero stand-in at <paramref name="feet"/>: a kinematic capsule walked by a character motor under gravity.</summary>
    public static Walker Hero(Vector2 feet)
    {
        var o = LevelBlocks.HeroCapsule("hero", feet, BodyType2D.Kinematic).Body.SceneObject;
        o.Tag = "Player";
        return o.AddComponent<Walker>();
    }
}
