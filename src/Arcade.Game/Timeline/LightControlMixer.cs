using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>Blends light clips by weight into the bound light's colour, intensity, bounce intensity and range; where
/// the clips' weights fall short of 1 the light's own values make up the rest. Those are taken when the timeline first
/// plays, so a run after one that left the light lit starts from the same light as the first.</summary>
[TrackKind("Light", typeof(LightControlBehaviour), Component = typeof(Light))]
public sealed class LightControlMixer : TrackMixer
{
    private Light? _light;
    private Color _color;
    private float _intensity, _bounce, _range;
    private bool _captured;

    protected override string? OnBind(SceneObject? target)
    {
        _light = target?.GetComponent<Light>();
        return _light is null ? $"'{target?.Name}' has no Light" : null;
    }

    public override void OnPlay()
    {
        if (_captured) return;
        _captured = true;
        _color = _light!.color;
        _intensity = _light.intensity;
        _bounce = _light.bounceIntensity;
        _range = _light.range;
    }

    public override void Mix(TimelineClip[] clips, float[] weights, float totalWeight)
    {
        float rest = totalWeight < 1f ? 1f - totalWeight : 0f;
        var color = _color * rest;
        float intensity = _intensity * rest, bounce = _bounce * rest, range = _range * rest;
        for (int i = 0; i < clips.Length; i++)
        {
            float w = weights[i];
            if (w <= 0f) continue;
            var b = (LightControlBehaviour)clips[i].behaviour!;
            color += b.color * w;
            intensity += b.intensity * w;
            bounce += b.bounceIntensity * w;
            range += b.range * w;
        }
        _light!.color = color;
        _light.intensity = intensity;
        _light.bounceIntensity = bounce;
        _light.range = range;
    }
}
