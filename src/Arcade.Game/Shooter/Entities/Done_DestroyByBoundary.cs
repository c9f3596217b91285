using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Game.Shooter.Entities;

/// <summary>The play-area volume: whatever leaves it is destroyed.</summary>
public class Done_DestroyByBoundary : Component
{
    protected override void OnTriggerEnd(Collider3D other) => SceneObject.Destroy(other.SceneObject);
}
