using System.Collections;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.UI;
using Color = Arcade.Engine.Rendering.Color;

namespace Arcade.Kits.Platformer.UI;

/// <summary>Covers the screen with a black, loading or game-over screen and uncovers it again, over
/// <see cref="fadeDuration"/> seconds of real time (so fades also run while the game is paused). There is one fader
/// per world, kept across scene changes so that a fade-out begun in one level fades in over the next; it is created
/// with its own screens when a fade is asked for and none exists. Callers yield the routine a fade returns to wait for
/// it.</summary>
public class ScreenFader : Component
{
    private static ScreenFader? s_Instance;

    /// <summary>Seconds a fade takes.</summary>
    public float fadeDuration = 1f;

    /// <summary>The plain black screen (built when not set).</summary>
    public SceneObject? blackScreen;

    /// <summary>The loading screen (built when not set).</summary>
    public SceneObject? loadingScreen;

    /// <summary>The game-over screen (built when not set).</summary>
    public SceneObject? gameOverScreen;

    private readonly List<(UiImage Image, Color Color)> _images = new();
    private readonly List<(Label Label, Color Color)> _labels = new();
    private SceneObject? _shown;
    private float _alpha;
    private bool _fading;
    private Routine? _fadeRoutine;

    /// <summary>The fader of the running world (created on first use).</summary>
    public static ScreenFader Instance
    {
        get
        {
            if (s_Instance.Exists() && s_Instance.SceneObject.World == World.Current) return s_Instance;
            s_Instance = Find.Component<ScreenFader>() ?? SceneObject.Create("ScreenFader").AddComponent<ScreenFader>();
            return s_Instance;
        }
    }

    /// <summary>True while a fade runs.</summary>
    public static bool IsFading => s_Instance.Exists() && s_Instance.SceneObject.World == World.Current && s_Instance._fading;

    /// <summary>How much the screen is covered, 0..1.</summary>
    public float Alpha => _alpha;

    /// <summary>The screen covering the view (or fading), or null when the view is clear.</summary>
    public SceneObject? ShownScreen => _alpha > 0f ? _shown : null;

    /// <summary>Fades the view out to the screen of <paramref name="fadeType"/>; yield the routine to wait for it.</summary>
    public static Routine FadeSceneOut(FadeType fadeType = FadeType.Black) => Instance.StartFade(fadeType, 1f);

    /// <summary>Fades the covering screen away; yield the routine to wait for it.</summary>
    public static Routine FadeSceneIn() => Instance.StartFade(null, 0f);

    /// <summary>Covers the view at once with the screen of <paramref name="fadeType"/> at <paramref name="alpha"/>.</summary>
    public static void SetAlpha(float alpha, FadeType fadeType = FadeType.Black)
    {
        var f = Instance;
        f.Show(f.ScreenOf(fadeType));
        f.Apply(Math.Clamp(alpha, 0f, 1f));
    }

    private Routine StartFade(FadeType? to, float target)
    {
        // A new fade replaces the running one; other routines on the fader (level transitions) go on.
        StopRoutine(_fadeRoutine);
        if (to is { } type) Show(ScreenOf(type));
        _fading = true;
        _fadeRoutine = StartRoutine(Fade(target));
        return _fadeRoutine;
    }

    private IEnumerator Fade(float target)
    {
        float start = _alpha;
        float duration = MathF.Max(0f, fadeDuration);
        float t = 0f;
        while (t < duration)
        {
            Apply(start + (target - start) * (t / duration));
            yield return null;
            t += Clock.UnscaledDelta;
        }
        Apply(target);
        _fading = false;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (s_Instance.Exists() && s_Instance != this && s_Instance.SceneObject.World == SceneObject.World)
        {
            // One fader per world: a level that brings its own keeps the first.
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_Instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
        if (GetComponent<Canvas>() is null)
        {
            var canvas = SceneObject.AddComponent<Canvas>();
            canvas.sortingOrder = 1000;
        }
        blackScreen ??= BuildScreen("Black", new Color(0f, 0f, 0f, 1f), null, default);
        loadingScreen ??= BuildScreen("Loading", new Color(0.03f, 0.04f, 0.08f, 1f), "Loading…", new Color(0.85f, 0.9f, 1f, 1f));
        gameOverScreen ??= BuildScreen("GameOver", new Color(0.08f, 0f, 0.02f, 1f), "GAME OVER", new Color(0.95f, 0.25f, 0.2f, 1f));
        blackScreen.SetActive(false);
        loadingScreen.SetActive(false);
        gameOverScreen.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => _fading = false;

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }

    private SceneObject ScreenOf(FadeType type) => type switch
    {
        FadeType.Loading => loadingScreen!,
        FadeType.GameOver => gameOverScreen!,
        _ => blackScreen!,
    };

    private void Show(SceneObject screen)
    {
        if (_shown == screen) return;
        _shown?.SetActive(false);
        _shown = screen;
        _images.Clear();
        _labels.Clear();
        var images = new List<UiImage>();
        screen.GetComponentsInChildren(images, includeInactive: true);
        foreach (var i in images) _images.Add((i, i.color));
        var labels = new List<Label>();
        screen.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var l in labels) _labels.Add((l, l.color));
        Apply(_alpha);
    }

    private void Apply(float alpha)
    {
        _alpha = alpha;
        if (_shown is null) return;
        _shown.SetActive(alpha > 0f);
        for (int i = 0; i < _images.Count; i++)
        {
            var (image, c) = _images[i];
            image.color = new Color(c.r, c.g, c.b, c.a * alpha);
        }
        for (int i = 0; i < _labels.Count; i++)
        {
            var (label, c) = _labels[i];
            label.color = new Color(c.r, c.g, c.b, c.a * alpha);
        }
    }

    private SceneObject BuildScreen(string name, Color background, string? text, Color textColor)
    {
        var screen = SceneObject.Create(name, Transform);
        screen.AddComponent<UiRect>().Stretch();
        var image = screen.AddComponent<UiImage>();
        image.color = background;
        if (text is null) return screen;
        var caption = SceneObject.Create("Caption", screen.Transform);
        var rect = caption.AddComponent<UiRect>();
        rect.Set(new Vector2(0f, 0.4f), new Vector2(1f, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var label = caption.AddComponent<Label>();
        label.text = text;
        label.fontSize = 48;
        label.bold = true;
        label.alignment = TextAlignment.MiddleCenter;
        label.color = textColor;
        return screen;
    }
}
