using System.Numerics;
using Arcade.Engine.Physics2D;
using Arcade.Tests.Shared;

namespace Arcade.Engine.Tests.Physics2D;

/// <summary>The engine's own pieces of 2D test levels; the common ones are in <see cref="LevelBlocks"/>.</summary>
internal static class Level2D
{
    /// <summary>A kinematic hero-sized capsule (0.5 × 1) whose feet are at <paramref name="feet"/>.</summary>
    public static CharacterMotor2D Mover(Vector2 feet, int layer = 0)
    {
        var (body, capsule) = LevelBlocks.HeroCapsule("mover", feet, BodyType2D.Kinematic, layer);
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
}
