namespace Arcade.Kits.BehaviourTrees;

/// <summary>One node of a behaviour tree. A tree is ticked once per frame from its <see cref="RootNode"/>; every node
/// answers its tick with a <see cref="NodeResult"/>.</summary>
public abstract class BehaviourNode
{
    /// <summary>Runs the node once.</summary>
    public abstract NodeResult Tick();
}
