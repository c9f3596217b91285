using System.Numerics;
using Arcade.Engine;
using Arcade.Kits.Navigation;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>Sends the bound navigation agent to each clip's destination once per run, when the clip comes under the
/// play head. Every run starts with the agent where it stood, and turned as it was, when the timeline first played.</summary>
[TrackKind("NavigationAgent", typeof(NavMeshAgentControlBehaviour), Component = typeof(NavigationAgent))]
public sealed class NavMeshAgentControlMixer : TrackMixer
{
    private NavigationAgent? _agent;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private bool _captured;

    protected override string? OnBind(SceneObject? target)
    {
        _agent = target?.GetComponent<NavigationAgent>();
        return _agent is null ? $"'{target?.Name}' has no NavigationAgent" : null;
    }

    public override void OnPlay()
    {
        var t = _agent!.Transform;
        if (!_captured)
        {
            _captured = true;
            _startPosition = t.Position;
            _startRotation = t.Rotation;
            return;
        }
        _agent.Warp(_startPosition);
        t.Rotation = _startRotation;
    }

    public override void Mix(TimelineClip[] clips, float[] weights, float totalWeight)
    {
        for (int i = 0; i < clips.Length; i++)
        {
            if (weights[i] <= 0f) continue;
            var b = (NavMeshAgentControlBehaviour)clips[i].behaviour!;
            if (b.destinationSet || b.destination is null) continue;
            _agent!.SetDestination(b.destination.Position);
            b.destinationSet = true;
        }
    }

    /// <summary>A skipped cut-scene puts the agent where its last clip sends it, sent already or not.</summary>
    public override void OnSkip(TimelineClip[] clips)
    {
        for (int i = clips.Length - 1; i >= 0; i--)
        {
            var b = (NavMeshAgentControlBehaviour)clips[i].behaviour!;
            if (b.destination is null) continue;
            _agent!.Warp(b.destination.Position);
            b.destinationSet = true;
            return;
        }
    }
}
