using Arcade.Engine;

namespace Arcade.Game.Shooter.Entities;

/// <summary>Destroys its object a fixed time after it starts (explosions, shots).</summary>
public class Done_DestroyByTime : Component
{
    public float lifetime;

    protected override void OnStart() => SceneObject.Destroy(SceneObject, lifetime);
}
