using Arcade.Engine;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>Blends time-dilation clips by weight into the global time scale, weighted towards normal speed (1) where
/// the clips' weights fall short of 1; the time scale from before the run comes back when the timeline stops.</summary>
[TrackKind("TimeDilation", typeof(TimeDilationBehaviour), needsTarget: false)]
public sealed class TimeDilationMixer : TrackMixer
{
    private float _before = 1f;

    protected override string? OnBind(SceneObject? target) => null;

    public override void OnPlay() => _before = Clock.Scale;

    public override void Mix(TimelineClip[] clips, float[] weights, float totalWeight)
    {
        float scale = totalWeight < 1f ? 1f - totalWeight : 0f;
        for (int i = 0; i < clips.Length; i++)
            if (weights[i] > 0f) scale += ((TimeDilationBehaviour)clips[i].behaviour!).timeScale * weights[i];
        Clock.Scale = scale;
    }

    public override void OnStop()
    {
        if (World.Current is not null) Clock.Scale = _before;
    }
}
