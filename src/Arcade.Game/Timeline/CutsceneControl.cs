using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>Takes the player's controls away while a cut-scene's director plays and gives them back when it ends or
/// is skipped; the objects in <see cref="hideWhilePlaying"/> (the heads-up display) are hidden meanwhile.</summary>
public sealed class CutsceneControl : Component
{
    /// <summary>The director whose timeline is the cut-scene (this object's when not set).</summary>
    public TimelineDirector? director;

    /// <summary>Objects hidden while the cut-scene plays and shown again after it. One with a <see cref="Canvas"/> is
    /// hidden by switching the canvas off, so the display keeps running underneath (a HUD still building its icons
    /// would lose that work if its object were deactivated); others are deactivated.</summary>
    public SceneObject[] hideWhilePlaying = [];

    /// <summary>Give the controls back and show the hidden objects when the cut-scene ends; off for a scene the level
    /// leaves straight after (the end of a level), so nothing pops back up under the exit's fade.</summary>
    public bool handBackAtEnd = true;

    [RuntimeOnly] private TimelineDirector? _bound;
    [RuntimeOnly] private PlayerInput? _heldInput;
    [RuntimeOnly] private bool[] _wasActive = [];
    [RuntimeOnly] private bool _holding;

    /// <summary>True while the cut-scene plays and this component holds the player's controls.</summary>
    public bool IsHolding => _holding;

    protected override void OnCreated()
    {
        _bound = director ?? GetComponent<TimelineDirector>();
        if (_bound is null)
        {
            Log.Error($"{Name}: no director to follow");
            return;
        }
        _bound.onStarted.AddListener(Take);
        _bound.onFinished.AddListener(Finished);
    }

    // A director that plays on start may start before this component's own start call: catch up then.
    protected override void OnStart()
    {
        if (_bound is { IsPlaying: true } && !IsHolding) Take();
    }

    protected override void OnUpdate()
    {
        // Stopped without finishing: nothing must stay locked.
        if (_holding && handBackAtEnd && _bound is { IsPlaying: false }) GiveBack();
    }

    protected override void OnDestroyed()
    {
        if (_bound is null) return;
        _bound.onStarted.RemoveListener(Take);
        _bound.onFinished.RemoveListener(Finished);
    }

    private void Take()
    {
        if (_holding) return;
        _holding = true;
        var input = PlayerInput.Instance;
        if (input is not null)
        {
            input.ReleaseControl(true);
            _heldInput = input;
        }
        _wasActive = new bool[hideWhilePlaying.Length];
        for (int i = 0; i < hideWhilePlaying.Length; i++)
        {
            var o = hideWhilePlaying[i];
            if (!o.Exists()) continue;
            if (o.GetComponent<Canvas>() is { } canvas)
            {
                _wasActive[i] = canvas.Enabled;
                canvas.Enabled = false;
            }
            else
            {
                _wasActive[i] = o.ActiveSelf;
                o.SetActive(false);
            }
        }
    }

    private void Finished()
    {
        if (handBackAtEnd) GiveBack();
    }

    private void GiveBack()
    {
        if (!_holding) return;
        _holding = false;
        if (_heldInput is { IsAlive: true } input) input.GainControl();
        _heldInput = null;
        for (int i = 0; i < _wasActive.Length && i < hideWhilePlaying.Length; i++)
        {
            var o = hideWhilePlaying[i];
            if (!_wasActive[i] || !o.Exists()) continue;
            if (o.GetComponent<Canvas>() is { } canvas) canvas.Enabled = true;
            else o.SetActive(true);
        }
        _wasActive = [];
    }
}
