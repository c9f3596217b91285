using Arcade.Engine;

namespace Arcade.Kits.Timeline;

/// <summary>Blends the records of the clips under the play head into one bound target, every frame the director
/// evaluates. One mixer per track per director; subclasses name their kind with <see cref="TrackKindAttribute"/>.</summary>
public abstract class TrackMixer
{
    /// <summary>The bound object (null for kinds that need none).</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>The director playing this mixer's timeline.</summary>
    public TimelineDirector? Director { get; internal set; }

    /// <summary>Binds the mixer to <paramref name="target"/>; answers why it cannot be bound, or null when it can.</summary>
    public string? Bind(SceneObject? target)
    {
        Target = target;
        return OnBind(target);
    }

    /// <summary>Finds the component the mixer drives; answers an error text when the target lacks it.</summary>
    protected abstract string? OnBind(SceneObject? target);

    /// <summary>The timeline starts playing: capture what the target shows now, to blend towards outside clips.</summary>
    public virtual void OnPlay() { }

    /// <summary>Blends the clips' records by <paramref name="weights"/> (one per clip, 0 for clips not under the play
    /// head; <paramref name="totalWeight"/> is their sum) into the target.</summary>
    public abstract void Mix(TimelineClip[] clips, float[] weights, float totalWeight);

    /// <summary>The cut-scene is skipped to its end, after the last evaluation (agents go straight to where they were sent).</summary>
    public virtual void OnSkip(TimelineClip[] clips) { }

    /// <summary>The timeline stopped: undo what must not outlive it (the global time scale).</summary>
    public virtual void OnStop() { }

    /// <summary>The index of the heaviest clip, or -1 when none has weight.</summary>
    protected static int Heaviest(float[] weights)
    {
        int best = -1;
        float most = 0f;
        for (int i = 0; i < weights.Length; i++)
            if (weights[i] > most) { most = weights[i]; best = i; }
        return best;
    }
}
