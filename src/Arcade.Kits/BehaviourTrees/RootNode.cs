namespace Arcade.Kits.BehaviourTrees;

/// <summary>The top of a tree. A tick runs the children from the current one onwards within the same tick: a child
/// answering <see cref="NodeResult.Continue"/> ends the tick there (the next tick resumes at that child), one answering
/// <see cref="NodeResult.Abort"/> ends the tree for good, success and failure move on to the next child. After the last
/// child the root goes back to the first one and answers success.</summary>
public sealed class RootNode : BranchNode
{
    /// <summary>True once a child aborted: every later tick answers <see cref="NodeResult.Abort"/>.</summary>
    public bool IsAborted { get; private set; }

    /// <inheritdoc/>
    public override NodeResult Tick()
    {
        if (IsAborted) return NodeResult.Abort;
        while (CurrentChild < ChildCount)
        {
            var result = ChildAt(CurrentChild).Tick();
            if (result == NodeResult.Continue) return NodeResult.Continue;
            if (result == NodeResult.Abort)
            {
                IsAborted = true;
                return NodeResult.Abort;
            }
            CurrentChild++;
        }
        CurrentChild = 0;
        return NodeResult.Success;
    }
}
