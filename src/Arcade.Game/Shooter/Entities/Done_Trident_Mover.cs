using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Game.Shooter.Entities;

/// <summary>The trident shot's mover: like <see cref="Done_Mover"/>, backwards at 2 units per second unless set.</summary>
[CallOrder(-10)]
public class Done_Trident_Mover : Component
{
    public float speed = -2f;

    protected override void OnStart() => GetComponent<RigidBody3D>()!.velocity = Transform.Forward * speed;
}
