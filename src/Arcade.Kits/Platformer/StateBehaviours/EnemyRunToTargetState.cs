using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>An enemy chasing the hero at twice its speed: keeps it in sight, attacks in range, and gives up at a wall
/// or a ledge.</summary>
public sealed class EnemyRunToTargetState : EnemyStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEntering(AnimationController controller, StateInfo state, int layer) => Enemy.OrientToTarget();

    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        var enemy = Enemy;
        float chase = 2f * enemy.Speed;
        enemy.CheckTargetStillVisible();
        enemy.CheckMeleeAttack();
        if (enemy.CheckForObstacle(chase)) enemy.ForgetTarget();
        else enemy.SetHorizontalSpeed(chase);
    }

    /// <inheritdoc/>
    protected override void OnLeaving(AnimationController controller, StateInfo state, int layer) => Enemy.SetHorizontalSpeed(0f);
}
