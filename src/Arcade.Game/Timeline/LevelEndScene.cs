using Arcade.Engine;
using Arcade.Engine.Levels;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>Plays a short end-of-level scene when the hero steps into one of the level's exits: the exit's
/// transition waits while the director plays and goes on (fade out, next level) as soon as it ends or is skipped.
/// The wait is capped at the timeline's length plus <see cref="slack"/>, so a director that cannot play never holds
/// the player in the level.</summary>
public sealed class LevelEndScene : Component
{
    /// <summary>The director of the end-of-level timeline (this object's when not set); it should not play on start.</summary>
    public TimelineDirector? director;

    /// <summary>Seconds the exit waits beyond the timeline's length before it goes on regardless.</summary>
    public float slack = 1f;

    [RuntimeOnly] private TimelineDirector? _director;
    [RuntimeOnly] private TransitionPoint[] _exits = [];
    [RuntimeOnly] private TransitionPoint? _leaving;
    [RuntimeOnly] private Action? _onTransition;

    /// <summary>The exits this scene plays for.</summary>
    public IReadOnlyList<TransitionPoint> Exits => _exits;

    protected override void OnStart()
    {
        _director = director ?? GetComponent<TimelineDirector>();
        if (_director is null)
        {
            Log.Error($"{Name}: no director with the end-of-level timeline");
            return;
        }
        var level = Find.Component<Level>();
        var found = new List<TransitionPoint>();
        level?.SceneObject.GetComponentsInChildren(found, true);
        if (found.Count == 0) Log.Warning($"{Name}: the level has no exit to play the end-of-level scene at");
        _exits = found.ToArray();
        _director.Prepare(); // its length sets how long the exits wait
        float hold = _director.Duration + MathF.Max(0f, slack);
        _onTransition = Begin;
        foreach (var exit in _exits)
        {
            exit.delay = MathF.Max(exit.delay, hold);
            exit.OnTransition.AddListener(_onTransition);
        }
        _director.onFinished.AddListener(Proceed);
    }

    protected override void OnDestroyed()
    {
        if (_onTransition is not null)
            foreach (var exit in _exits)
                if (exit.IsAlive) exit.OnTransition.RemoveListener(_onTransition);
        _director?.onFinished.RemoveListener(Proceed);
    }

    private void Begin()
    {
        if (_leaving is not null) return;
        for (int i = 0; i < _exits.Length; i++)
            if (_exits[i].IsTransitioning) _leaving = _exits[i];
        _director!.Play();
        if (!_director.IsPlaying) Proceed();
    }

    private void Proceed()
    {
        if (_leaving is { IsAlive: true } exit) exit.Proceed();
    }
}
