using Arcade.Engine.Animation;

namespace Arcade.Kits.BehaviourTrees;

/// <summary>Sets (or, built for resetting, resets) a named trigger of an animation controller and answers success.
/// The name is hashed once, when the node is built.</summary>
public sealed class TriggerNode : BehaviourNode
{
    private readonly AnimationController _controller;
    private readonly int _hash;

    /// <summary>A node working on the trigger <paramref name="triggerName"/> of <paramref name="controller"/>.</summary>
    public TriggerNode(AnimationController controller, string triggerName, bool reset = false)
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        TriggerName = triggerName ?? throw new ArgumentNullException(nameof(triggerName));
        _hash = AnimationHash.Of(triggerName);
        Reset = reset;
    }

    /// <summary>The trigger's name.</summary>
    public string TriggerName { get; }

    /// <summary>True when the node resets the trigger instead of setting it.</summary>
    public bool Reset { get; }

    /// <inheritdoc/>
    public override NodeResult Tick()
    {
        if (Reset) _controller.ResetTrigger(_hash);
        else _controller.SetTrigger(_hash);
        return NodeResult.Success;
    }
}
