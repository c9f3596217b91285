using Arcade.Engine;

namespace Arcade.Kits.Timeline;

/// <summary>Shows its target while a clip is under the play head and hides it otherwise; when the timeline stops the
/// target keeps the state of the last frame (a cut-scene that reveals something leaves it revealed).</summary>
[TrackKind("Activation", null)]
public sealed class ActivationMixer : TrackMixer
{
    protected override string? OnBind(SceneObject? target) => target is null ? "an activation track needs a target" : null;

    public override void Mix(TimelineClip[] clips, float[] weights, float totalWeight)
    {
        bool active = totalWeight > 0f;
        if (Target!.ActiveSelf != active) Target.SetActive(active);
    }
}
