namespace Arcade.Engine.Animation;

/// <summary>A way from one state (or from any state) to another. It fires when all its conditions hold and, when it has
/// an exit time, once the source's normalised time has reached it. <see cref="Duration"/> is in seconds of the layer's
/// time: during it the layer is in transition (the source keeps playing, the destination has been entered).</summary>
public sealed class AnimationTransition
{
    internal AnimationTransition(AnimationStateDefinition? source, AnimationStateDefinition destination, AnimationCondition[] conditions)
    {
        Source = source;
        Destination = destination;
        Conditions = conditions;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimationStateDefinition? Source { get; }

    /// <summary>The state it enters.</summary>
    public AnimationStateDefinition Destination { get; }

    /// <summary>All must hold for the transition to fire.</summary>
    public AnimationCondition[] Conditions { get; }

    /// <summary>True when the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; internal set; }

    /// <summary>The source's normalised time from which the transition may fire. Below 1 on a looping state it is
    /// checked once per loop, at the update that passes it; otherwise any update at or after it qualifies.</summary>
    public float ExitTime { get; internal set; }

    /// <summary>Seconds the layer stays in transition; 0 switches at once.</summary>
    public float Duration { get; internal set; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; internal set; }

    /// <summary>Whether another transition may replace this one while it runs.</summary>
    public bool CanBeInterrupted { get; internal set; }

    /// <summary>For a transition from any state: whether it may fire while its destination is already playing.</summary>
    public bool CanTransitionToSelf { get; internal set; }

    /// <inheritdoc/>
    public override string ToString() => $"{Source?.Name ?? "any state"} -> {Destination.Name}";
}
