using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>An enemy walking its beat: turns at walls and ledges and looks out for the hero.</summary>
public sealed class EnemyPatrolState : EnemyStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        var enemy = Enemy;
        float speed = enemy.Speed;
        if (enemy.CheckForObstacle(speed))
        {
            enemy.SetHorizontalSpeed(-speed);
            enemy.UpdateFacing();
        }
        else
        {
            enemy.SetHorizontalSpeed(speed);
        }
        enemy.ScanForPlayer();
    }
}
