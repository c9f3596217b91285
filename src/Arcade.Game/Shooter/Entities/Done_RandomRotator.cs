using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Game.Shooter.Entities;

/// <summary>Gives the object a random tumble when it starts.</summary>
public class Done_RandomRotator : Component
{
    public float tumble;

    protected override void OnStart() => GetComponent<RigidBody3D>()!.angularVelocity = GameRandom.InsideUnitSphere * tumble;
}
