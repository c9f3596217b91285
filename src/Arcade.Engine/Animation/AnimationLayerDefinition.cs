namespace Arcade.Engine.Animation;

/// <summary>One layer of a controller: its own state machine with a default state and transitions from any state.
/// Layers update in order; a later layer's clip writes over an earlier one's.</summary>
public sealed class AnimationLayerDefinition
{
    private readonly Dictionary<int, AnimationStateDefinition> _byHash = new();

    internal AnimationLayerDefinition(string name, int index)
    {
        Name = name;
        Index = index;
    }

    /// <summary>The layer's name, the first part of its states' full paths.</summary>
    public string Name { get; }

    /// <summary>Position in the controller's layer list.</summary>
    public int Index { get; }

    /// <summary>Its states.</summary>
    public AnimationStateDefinition[] States { get; internal set; } = Array.Empty<AnimationStateDefinition>();

    /// <summary>The state the layer starts in.</summary>
    public AnimationStateDefinition DefaultState { get; internal set; } = null!;

    /// <summary>Transitions checked before the current state's own, whatever state is current.</summary>
    public AnimationTransition[] AnyStateTransitions { get; internal set; } = Array.Empty<AnimationTransition>();

    internal void IndexStates()
    {
        _byHash.Clear();
        foreach (var s in States)
        {
            _byHash.TryAdd(s.ShortNameHash, s);
            _byHash.TryAdd(s.FullPathHash, s);
        }
    }

    /// <summary>The state whose short name or full path hashes to <paramref name="hash"/>, or null.</summary>
    public AnimationStateDefinition? FindState(int hash) => _byHash.TryGetValue(hash, out var s) ? s : null;

    /// <summary>The state named <paramref name="name"/> (short name or full path), or null.</summary>
    public AnimationStateDefinition? FindState(string name) => FindState(AnimationHash.Of(name));
}
