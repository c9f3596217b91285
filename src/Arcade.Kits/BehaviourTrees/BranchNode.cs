namespace Arcade.Kits.BehaviourTrees;

/// <summary>A node with an ordered list of children and the index of the child it is working on.</summary>
public abstract class BranchNode : BehaviourNode
{
    private readonly List<BehaviourNode> _children = new();

    /// <summary>The children in tick order.</summary>
    public IReadOnlyList<BehaviourNode> Children => _children;

    /// <summary>Index of the child the next tick starts with.</summary>
    public int CurrentChild { get; protected set; }

    /// <summary>Appends <paramref name="children"/> in order and returns this node, so a tree reads as it runs.</summary>
    public BranchNode Add(params BehaviourNode[] children)
    {
        ArgumentNullException.ThrowIfNull(children);
        foreach (var child in children) _children.Add(child ?? throw new ArgumentNullException(nameof(children)));
        return this;
    }

    /// <summary>The child at <paramref name="index"/>.</summary>
    protected BehaviourNode ChildAt(int index) => _children[index];

    /// <summary>Number of children.</summary>
    protected int ChildCount => _children.Count;
}
