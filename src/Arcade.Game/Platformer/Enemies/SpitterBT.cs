using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Kits.BehaviourTrees;

namespace Arcade.Game.Platformer.Enemies;

/// <summary>The spitter's decisions, ticked once a frame: without a target it scans for the hero; with one it runs a
/// pass of one step per frame — check the target is still in sight, turn to it, set "Shooting", remember where it
/// is — and then waits until layer 0 of the animation controller is in "Attack" (whose clip launches the shot).</summary>
public sealed class SpitterBT : Component
{
    private AnimationController? m_Animator;
    private readonly RootNode m_Ai = BehaviourTree.Root();
    private EnemyBehaviour? m_EnemyBehaviour;
    private bool m_Built;

    /// <summary>The tree.</summary>
    public RootNode Ai => m_Ai;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        m_EnemyBehaviour = GetComponent<EnemyBehaviour>();
        m_Animator = GetComponent<AnimationController>();
        if (m_Built || m_EnemyBehaviour is null || m_Animator is null) return;
        m_Built = true;
        var enemy = m_EnemyBehaviour;
        var animator = m_Animator;
        m_Ai.Add(
            BehaviourTree.If(() => HasTarget(enemy)).Add(
                BehaviourTree.Call(enemy.CheckTargetStillVisible),
                BehaviourTree.Call(enemy.OrientToTarget),
                BehaviourTree.Trigger(animator, "Shooting"),
                BehaviourTree.Call(enemy.RememberTargetPos),
                BehaviourTree.WaitForState(animator, 0, "Attack")),
            BehaviourTree.If(() => !HasTarget(enemy)).Add(
                BehaviourTree.Call(enemy.ScanForPlayer)));
    }

    private static bool HasTarget(EnemyBehaviour enemy) => enemy.Target is { } t && t.SceneObject.IsAlive;

    /// <inheritdoc/>
    protected override void OnUpdate() => m_Ai.Tick();
}
