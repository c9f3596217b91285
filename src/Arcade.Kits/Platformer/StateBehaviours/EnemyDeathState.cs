using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>An enemy's death: harmless from the start, hidden when the state is left.</summary>
public sealed class EnemyDeathState : EnemyStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEntering(AnimationController controller, StateInfo state, int layer) => Enemy.DisableDamage();

    /// <inheritdoc/>
    protected override void OnLeaving(AnimationController controller, StateInfo state, int layer) => Enemy.SceneObject.SetActive(false);
}
