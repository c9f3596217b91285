using Arcade.Engine.Animation;

namespace Arcade.Kits.BehaviourTrees;

/// <summary>Short builders, so a tree reads top-down as it runs:
/// <c>root.Add(BehaviourTree.If(HasTarget).Add(BehaviourTree.Call(Turn), BehaviourTree.WaitForState(animator, 0, "Attack")))</c>.</summary>
public static class BehaviourTree
{
    /// <summary>An empty root.</summary>
    public static RootNode Root() => new();

    /// <summary>A conditional branch.</summary>
    public static ConditionalBranchNode If(Func<bool> condition) => new(condition);

    /// <summary>A call node.</summary>
    public static CallNode Call(Action operation) => new(operation);

    /// <summary>A trigger node that sets <paramref name="triggerName"/>.</summary>
    public static TriggerNode Trigger(AnimationController controller, string triggerName) => new(controller, triggerName);

    /// <summary>A trigger node that resets <paramref name="triggerName"/>.</summary>
    public static TriggerNode ResetTrigger(AnimationController controller, string triggerName) => new(controller, triggerName, reset: true);

    /// <summary>A state-wait node.</summary>
    public static StateWaitNode WaitForState(AnimationController controller, int layer, string stateName) => new(controller, layer, stateName);
}
