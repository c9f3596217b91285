namespace Arcade.Kits.BehaviourTrees;

/// <summary>Runs its children one per tick while its condition held at the start of the pass. The condition is
/// evaluated only when a pass starts: false answers failure and runs no child. During a pass every tick ticks the
/// current child; its continue is answered as continue, any other answer moves to the next child and the branch
/// answers continue, except after the last child, where the pass ends and the branch answers success.</summary>
public sealed class ConditionalBranchNode : BranchNode
{
    private readonly Func<bool> _condition;

    /// <summary>A branch guarded by <paramref name="condition"/>.</summary>
    public ConditionalBranchNode(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <summary>True between the tick that started a pass and the one that ended it.</summary>
    public bool InPass { get; private set; }

    /// <inheritdoc/>
    public override NodeResult Tick()
    {
        if (!InPass)
        {
            if (!_condition()) return NodeResult.Failure;
            InPass = true;
            CurrentChild = 0;
        }
        if (ChildCount == 0)
        {
            InPass = false;
            return NodeResult.Success;
        }
        if (ChildAt(CurrentChild).Tick() == NodeResult.Continue) return NodeResult.Continue;
        CurrentChild++;
        if (CurrentChild < ChildCount) return NodeResult.Continue;
        CurrentChild = 0;
        InPass = false;
        return NodeResult.Success;
    }
}
