using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Game.Shooter.Entities;

/// <summary>Gives the object a constant velocity along its own forward axis when it starts.</summary>
[CallOrder(-10)]
public class Done_Mover : Component
{
    public float speed;

    protected override void OnStart() => GetComponent<RigidBody3D>()!.velocity = Transform.Forward * speed;
}
