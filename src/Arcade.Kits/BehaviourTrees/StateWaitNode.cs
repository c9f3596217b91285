using Arcade.Engine;
using Arcade.Engine.Animation;

namespace Arcade.Kits.BehaviourTrees;

/// <summary>Waits until a layer of an animation controller is in a named state: success when the layer's current
/// state has that short name or full path, otherwise continue. Building the node for a state the layer does not have
/// logs "The animator does not have state: " and the name; such a node keeps answering continue.</summary>
public sealed class StateWaitNode : BehaviourNode
{
    /// <summary>The start of the line logged for a state the controller does not have.</summary>
    public const string MissingStateMessage = "The animator does not have state: ";

    private readonly AnimationController _controller;
    private readonly int _hash;

    /// <summary>A node that waits for layer <paramref name="layer"/> of <paramref name="controller"/> to be in
    /// <paramref name="stateName"/>.</summary>
    public StateWaitNode(AnimationController controller, int layer, string stateName)
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        StateName = stateName ?? throw new ArgumentNullException(nameof(stateName));
        Layer = layer;
        _hash = AnimationHash.Of(stateName);
        if (!controller.HasState(layer, stateName)) Log.Warning(MissingStateMessage + stateName);
    }

    /// <summary>The awaited state's name.</summary>
    public string StateName { get; }

    /// <summary>The layer looked at.</summary>
    public int Layer { get; }

    /// <inheritdoc/>
    public override NodeResult Tick()
    {
        var info = _controller.GetCurrentStateInfo(Layer);
        return info.IsValid && (info.shortNameHash == _hash || info.fullPathHash == _hash) ? NodeResult.Success : NodeResult.Continue;
    }
}
