using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Shooter.Entities;

/// <summary>The life pickup: the ship touching it gains a life.</summary>
public class Lifescript : Component
{
    protected override void OnTriggerBegin(Collider3D other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        Done_GameController.health++;
        Log.Info("ADDED HEALTH: " + Done_GameController.health.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
