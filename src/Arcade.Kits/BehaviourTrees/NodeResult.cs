namespace Arcade.Kits.BehaviourTrees;

/// <summary>What a behaviour-tree node answers to a tick.</summary>
public enum NodeResult
{
    /// <summary>The node did not do what it stands for.</summary>
    Failure,

    /// <summary>The node did what it stands for.</summary>
    Success,

    /// <summary>Not finished: tick the node again next time.</summary>
    Continue,

    /// <summary>Stop the whole tree for good.</summary>
    Abort,
}
