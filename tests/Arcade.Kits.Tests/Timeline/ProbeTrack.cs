using Arcade.Engine;
using Arcade.Kits.Timeline;

namespace Arcade.Kits.Tests.Timeline;

/// <summary>A clip record with one number.</summary>
public sealed class ProbeBehaviour : PlayableBehaviour
{
    public float value = 1f;
    public int graphStarts;

    public override void OnGraphStart() => graphStarts++;
}

/// <summary>A track kind for tests: blends its clips' values by weight (towards 0 outside clips) and keeps what it was told.</summary>
[TrackKind("Probe", typeof(ProbeBehaviour), needsTarget: false)]
public sealed class ProbeMixer : TrackMixer
{
    public float blended;
    public float totalWeight;
    public int plays, stops, skips;

    protected override string? OnBind(SceneObject? target) => null;

    public override void OnPlay() => plays++;

    public override void Mix(TimelineClip[] clips, float[] weights, float totalWeight)
    {
        float v = 0f;
        for (int i = 0; i < clips.Length; i++) v += ((ProbeBehaviour)clips[i].behaviour!).value * weights[i];
        blended = v;
        this.totalWeight = totalWeight;
    }

    public override void OnSkip(TimelineClip[] clips) => skips++;

    public override void OnStop() => stops++;
}
