using Arcade.Engine;
using Arcade.Engine.Animation;

namespace Arcade.Kits.Timeline;

/// <summary>Plays the state of the heaviest animation clip on the target's animation controller, once each time
/// another clip becomes the heaviest; outside clips the controller runs on its own again at its own speed.</summary>
[TrackKind("Animation", typeof(AnimationPlayBehaviour), Component = typeof(AnimationController))]
public sealed class AnimationMixer : TrackMixer
{
    private AnimationController? _controller;
    private int _current = -1;
    private float _ownSpeed = 1f;

    protected override string? OnBind(SceneObject? target)
    {
        _controller = target?.GetComponent<AnimationController>();
        return _controller is null ? $"'{target?.Name}' has no AnimationController" : null;
    }

    public override void OnPlay()
    {
        _current = -1;
        _ownSpeed = _controller!.speed;
    }

    public override void Mix(TimelineClip[] clips, float[] weights, float totalWeight)
    {
        int heaviest = Heaviest(weights);
        if (heaviest == _current) return;
        _current = heaviest;
        if (heaviest < 0)
        {
            _controller!.speed = _ownSpeed;
            return;
        }
        var record = (AnimationPlayBehaviour)clips[heaviest].behaviour!;
        _controller!.speed = record.speed;
        if (record.state.Length > 0) _controller.Play(record.state);
    }

    public override void OnStop()
    {
        if (_controller is not null && _controller.IsAlive) _controller.speed = _ownSpeed;
    }
}
