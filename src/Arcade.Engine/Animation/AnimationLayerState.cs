namespace Arcade.Engine.Animation;

/// <summary>One layer's play state inside a controller instance. Times are seconds of clip time (speed applied).</summary>
internal sealed class AnimationLayerState
{
    public AnimationLayerState(AnimationLayerDefinition definition, StateBehaviour[][] behaviours)
    {
        Definition = definition;
        Behaviours = behaviours;
    }

    public readonly AnimationLayerDefinition Definition;
    public readonly StateBehaviour[][] Behaviours; // per state index

    public bool Started;
    public AnimationStateDefinition? Current;
    public double Time, PrevTime;
    public bool CurrentFresh;      // its first advance is still to come (events at its start time fire)
    public bool AdvancedFresh;     // this update's advance was its first
    public bool AfterEntryDone, BeforeExitDone;

    public AnimationTransition? Transition;
    public AnimationStateDefinition? Next;
    public double NextTime, NextPrevTime, Elapsed;
    public bool NextFresh;

    public AnimationStateDefinition? Pending;
    public float PendingNormalizedTime;

    public void Reset()
    {
        Started = false;
        Current = Next = Pending = null;
        Transition = null;
        Time = PrevTime = NextTime = NextPrevTime = Elapsed = 0;
        CurrentFresh = AdvancedFresh = AfterEntryDone = BeforeExitDone = NextFresh = false;
    }

    public void SetCurrent(AnimationStateDefinition state, double time)
    {
        Current = state;
        Time = PrevTime = time;
        CurrentFresh = true;
        AfterEntryDone = BeforeExitDone = false;
    }

    /// <summary>The state whose clip is shown: the destination once a transition is halfway through.</summary>
    public AnimationStateDefinition? Shown(out double time)
    {
        if (Transition is not null && Next is not null && Elapsed * 2 >= Transition.Duration - 1e-9)
        {
            time = NextTime;
            return Next;
        }
        time = Time;
        return Current;
    }
}
