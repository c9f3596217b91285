using Arcade.Engine;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>What an enemy's animation-state behaviours call on the enemy. The enemy component implements it and links
/// its controller's behaviours to itself before its first frame update and on every wake-up:
/// <c>animator.LinkBehaviours&lt;IEnemyStateOperations&gt;(this)</c>.</summary>
public interface IEnemyStateOperations
{
    /// <summary>Walking speed: patrols go at it, chases at twice it.</summary>
    float Speed { get; }

    /// <summary>The enemy's scene object (the death state hides it when left).</summary>
    SceneObject SceneObject { get; }

    bool CheckForObstacle(float forwardDistance);
    void SetHorizontalSpeed(float horizontalSpeed);
    void UpdateFacing();
    void ScanForPlayer();
    void OrientToTarget();
    void CheckTargetStillVisible();
    void CheckMeleeAttack();
    void ForgetTarget();
    void DisableDamage();
}
