namespace Arcade.Engine.Animation;

/// <summary>A script attached to an animation state; every controller instance has its own. The controller calls the
/// hooks during its update (per frame or per physics step, as the controller is set):
/// <list type="bullet">
/// <item><see cref="OnEntering"/>: the state is entered (a transition into it begins, or a jump lands on it);</item>
/// <item><see cref="OnAfterEntry"/>: once, on the first update in which the state is current and no transition runs;</item>
/// <item><see cref="OnEachUpdate"/>: on every later such update;</item>
/// <item><see cref="OnBeforeExit"/>: once, when a transition out begins (the next state is known by then), provided
/// <see cref="OnAfterEntry"/> ran;</item>
/// <item><see cref="OnLeaving"/>: the state is left (a transition out ends, an instant one fires, or a jump leaves it).</item>
/// </list></summary>
public abstract class StateBehaviour
{
    /// <summary>The controller this instance belongs to.</summary>
    public AnimationController Controller { get; internal set; } = null!;

    /// <summary>The state it is attached to.</summary>
    public AnimationStateDefinition State { get; internal set; } = null!;

    /// <summary>False while the behaviour waits for something it needs (a linked behaviour before linking): its hooks are skipped.</summary>
    protected internal virtual bool IsReady => true;

    /// <summary>The state is entered.</summary>
    protected internal virtual void OnEntering(AnimationController controller, StateInfo state, int layer) { }

    /// <summary>Once, when the state first updates as the current state with no transition running.</summary>
    protected internal virtual void OnAfterEntry(AnimationController controller, StateInfo state, int layer) { }

    /// <summary>Every later update while the state is current and no transition runs.</summary>
    protected internal virtual void OnEachUpdate(AnimationController controller, StateInfo state, int layer) { }

    /// <summary>Once, when a transition out of the state begins (after <see cref="OnAfterEntry"/> ran).</summary>
    protected internal virtual void OnBeforeExit(AnimationController controller, StateInfo state, int layer) { }

    /// <summary>The state is left.</summary>
    protected internal virtual void OnLeaving(AnimationController controller, StateInfo state, int layer) { }
}
