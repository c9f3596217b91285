namespace Arcade.Kits.BehaviourTrees;

/// <summary>Calls one operation and answers success.</summary>
public sealed class CallNode : BehaviourNode
{
    private readonly Action _operation;

    /// <summary>A node that calls <paramref name="operation"/> on every tick.</summary>
    public CallNode(Action operation) => _operation = operation ?? throw new ArgumentNullException(nameof(operation));

    /// <inheritdoc/>
    public override NodeResult Tick()
    {
        _operation();
        return NodeResult.Success;
    }
}
