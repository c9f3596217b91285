using System.Globalization;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Kits.Ads;

/// <summary>The desktop's advert service: its only advert is a short full-screen "house advert" for Arcade's other game,
/// drawn with the engine's own UI. It runs in real time, because the game's time scale is 0 while it plays, shows a
/// countdown, offers a skip control after a few seconds, and reports finished or skipped.</summary>
public sealed class LocalAdvertService : WorldSystem, IAdvertService
{
    private readonly List<IAdvertListener> _listeners = new();
    private readonly HashSet<string> _announced = new();
    private bool _initialized;
    private double _readyAt = double.MaxValue;
    private string? _playing;
    private double _playStarted;
    private SceneObject? _overlay;
    private Label? _countdown;
    private SceneObject? _skip;
    private UiImage? _stripe;

    /// <summary>Seconds the current advert has played, or -1 when none plays.</summary>
    public float PlayingSeconds => _playing is null ? -1f : (float)(World.TimeState.UnscaledTime - _playStarted);

    /// <summary>True while the overlay is up.</summary>
    public bool IsPlaying => _playing is not null;

    /// <inheritdoc/>
    public void Initialize(string gameId)
    {
        // A start that failed leaves the service unstarted, so every later call tries again and reports again:
        // a listener that registers after the first attempt (the watch button starts after the game's own call)
        // still hears about it.
        if (AdvertSettings.FailureMode == AdvertFailureMode.ServiceError)
        {
            Notify(l => l.OnAdvertError("The advert service could not start."));
            return;
        }
        if (_initialized) return;
        _initialized = true;
        _readyAt = World.TimeState.UnscaledTime + AdvertSettings.ReadyDelay;
    }

    /// <inheritdoc/>
    public bool IsReady(string placementId)
        => _initialized && _playing is null && World.TimeState.UnscaledTime >= _readyAt && placementId == AdvertSettings.Placement;

    /// <inheritdoc/>
    public void Show(string placementId)
    {
        if (!IsReady(placementId) || AdvertSettings.FailureMode == AdvertFailureMode.FailShow)
        {
            Notify(l => l.OnAdvertFinished(placementId, AdvertResult.Failed));
            return;
        }
        _playing = placementId;
        _playStarted = World.TimeState.UnscaledTime;
        BuildOverlay();
        // The overlay covers the game's controls; the focus must not stay on one of them (the submit button would
        // still click it underneath).
        World.GetSystem<UiSystem>()?.Focus(null);
        Notify(l => l.OnAdvertStarted(placementId));
    }

    /// <summary>Ends the current advert as skipped (the skip control calls this).</summary>
    public void Skip()
    {
        if (_playing is null || PlayingSeconds < AdvertSettings.SkipAfter) return;
        End(AdvertResult.Skipped);
    }

    /// <inheritdoc/>
    public void AddListener(IAdvertListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    /// <inheritdoc/>
    public void RemoveListener(IAdvertListener listener) => _listeners.Remove(listener);

    /// <inheritdoc/>
    public override void LateFrame(float delta, float unscaledDelta)
    {
        if (_initialized && !_announced.Contains(AdvertSettings.Placement) && IsReady(AdvertSettings.Placement))
        {
            _announced.Add(AdvertSettings.Placement);
            string placement = AdvertSettings.Placement;
            Notify(l => l.OnAdvertReady(placement));
        }
        if (_playing is null) return;
        float played = PlayingSeconds;
        if (_overlay is not null && !_overlay.IsAlive) { _overlay = null; }
        if (played >= AdvertSettings.Length)
        {
            End(AdvertResult.Finished);
            return;
        }
        if (_countdown is not null) _countdown.text = MathF.Ceiling(AdvertSettings.Length - played).ToString(CultureInfo.InvariantCulture);
        bool skippable = played >= AdvertSettings.SkipAfter;
        if (_skip is not null && _skip.ActiveSelf != skippable)
        {
            _skip.SetActive(skippable);
            // Keyboard and gamepad players skip with the submit button.
            if (skippable && _skip.GetComponent<UiButton>() is { } button) World.GetSystem<UiSystem>()?.Focus(button);
        }
        if (_stripe is not null)
        {
            // A slow colour sweep so the house advert is alive while it plays.
            float t = 0.5f + 0.5f * MathF.Sin(played * 2.2f);
            _stripe.color = Color.Lerp(new Color(0.95f, 0.45f, 0.15f), new Color(0.2f, 0.75f, 0.95f), t);
        }
    }

    /// <inheritdoc/>
    public override void ScenesChanged()
    {
        // The overlay is kept across scene changes; if a change took it anyway, the advert counts as broken off.
        if (_playing is not null && (_overlay is null || !_overlay.IsAlive)) End(AdvertResult.Failed);
    }

    private void End(AdvertResult result)
    {
        string placement = _playing!;
        _playing = null;
        if (_overlay.Exists()) SceneObject.Destroy(_overlay);
        _overlay = null;
        _countdown = null;
        _skip = null;
        _stripe = null;
        _announced.Remove(placement);
        _readyAt = World.TimeState.UnscaledTime + AdvertSettings.ReadyDelay;
        Notify(l => l.OnAdvertFinished(placement, result));
    }

    private void Notify(Action<IAdvertListener> call)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { call(listener); }
            catch (Exception ex) { World.LogBook.Write(LogLevel.Error, $"{ex.GetType().Name} in an advert listener: {ex.Message}"); }
        }
    }

    private void BuildOverlay()
    {
        var root = SceneObject.Create("AdvertOverlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280f, 720f);
        canvas.sortingOrder = 10_000;
        root.AddComponent<UiRect>().Stretch();

        var back = Child(root, "Backdrop");
        back.AddComponent<UiRect>().Stretch();
        back.AddComponent<UiImage>().color = new Color(0.04f, 0.05f, 0.1f, 0.97f);

        var stripe = Child(root, "Stripe");
        stripe.AddComponent<UiRect>().Set(new Vector2(0f, 0.42f), new Vector2(1f, 0.58f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _stripe = stripe.AddComponent<UiImage>();

        Text(root, "Kicker", "ARCADE PRESENTS", 28, new Vector2(0f, 150f), new Color(0.7f, 0.8f, 1f));
        Text(root, "Title", "THE LOST KEYS", 72, new Vector2(0f, 0f), Color.White);
        Text(root, "Pitch", "Run, jump and fight through the meadow, the ruins and the works - free in Arcade.", 26, new Vector2(0f, -120f), new Color(0.85f, 0.9f, 1f));
        _countdown = Text(root, "Countdown", "", 32, new Vector2(560f, 300f), Color.White);

        _skip = Child(root, "Skip");
        _skip.AddComponent<UiRect>().Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(220f, 64f));
        var skipImage = _skip.AddComponent<UiImage>();
        skipImage.color = new Color(1f, 1f, 1f, 0.9f);
        var button = _skip.AddComponent<UiButton>();
        button.targetImage = skipImage;
        button.onClick.AddListener(Skip);
        var label = Child(_skip, "Label");
        label.AddComponent<UiRect>().Stretch();
        var text = label.AddComponent<Label>();
        text.text = "Skip >";
        text.fontSize = 30;
        text.alignment = TextAlignment.MiddleCenter;
        text.color = new Color(0.05f, 0.05f, 0.1f);
        _skip.SetActive(false);
        _overlay = root;
        SceneObject.KeepAcrossScenes(root);
    }

    private static SceneObject Child(SceneObject parent, string name) => SceneObject.Create(name, parent.Transform);

    private static Label Text(SceneObject parent, string name, string value, int size, Vector2 position, Color color)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(1200f, size * 1.6f));
        var label = o.AddComponent<Label>();
        label.text = value;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAlignment.MiddleCenter;
        return label;
    }
}
