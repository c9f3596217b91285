using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>Blends fader clips by weight into the colour of the bound full-screen image, towards the image's own
/// colour at the start of the run where the weights fall short of 1.</summary>
[TrackKind("ScreenFader", typeof(ScreenFaderBehaviour), Component = typeof(UiImage))]
public sealed class ScreenFaderMixer : TrackMixer
{
    private UiImage? _image;
    private Color _own;

    protected override string? OnBind(SceneObject? target)
    {
        _image = target?.GetComponent<UiImage>();
        return _image is null ? $"'{target?.Name}' has no UiImage" : null;
    }

    public override void OnPlay() => _own = _image!.color;

    public override void Mix(TimelineClip[] clips, float[] weights, float totalWeight)
    {
        var color = _own * (totalWeight < 1f ? 1f - totalWeight : 0f);
        for (int i = 0; i < clips.Length; i++)
            if (weights[i] > 0f) color += ((ScreenFaderBehaviour)clips[i].behaviour!).color * weights[i];
        _image!.color = color;
    }
}
