using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Game.Platformer.Records;

/// <summary>The time line of LEVEL COMPLETE: the time of the run and the best before it, or "NEW BEST!", under the
/// end-of-level titles. It fades in in real time once the titles are up and goes with the level.</summary>
public sealed class LevelTimeBanner : Component
{
    /// <summary>Seconds of real time before the line starts to show.</summary>
    public float delay = 1.2f;

    /// <summary>Seconds it takes to fade in.</summary>
    public float fade = 0.4f;

    [RuntimeOnly] private Label? _label;
    [RuntimeOnly] private Color _color;
    [RuntimeOnly] private float _shownAt;

    /// <summary>The line shown.</summary>
    public string Text => _label?.text ?? "";

    /// <summary>The text for a run of <paramref name="seconds"/> against the best before it.</summary>
    public static string Describe(double seconds, double? previous, bool newBest)
    {
        string time = "TIME " + TimeText.Format(seconds);
        if (newBest) return time + "   NEW BEST!";
        return previous is double best ? time + "   BEST " + TimeText.Format(best) : time;
    }

    /// <summary>Puts the line up for the level that just ended.</summary>
    public static LevelTimeBanner Show(double seconds, double? previous, bool newBest)
    {
        if (Find.Component<LevelTimeBanner>() is { } old) SceneObject.Destroy(old.SceneObject);
        var root = SceneObject.Create("Level Time");
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280f, 720f);
        canvas.sortingOrder = 50;
        root.AddComponent<UiRect>().Stretch();

        var label = RecordLabels.Add(root.Transform, "Text", new Vector2(0f, -135f), new Vector2(900f, 56f), TextAlignment.MiddleCenter, 34, Color.Clear,
            Describe(seconds, previous, newBest));
        label.bold = true;
        var banner = root.AddComponent<LevelTimeBanner>();
        banner._label = label;
        banner._color = newBest ? Color.FromHex("#ffd34a") : Color.FromHex("#fff4dc");
        label.color = new Color(banner._color.r, banner._color.g, banner._color.b, 0f);
        return banner;
    }

    /// <inheritdoc/>
    protected override void OnStart() => _shownAt = Clock.UnscaledTime;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (_label is null) return;
        float t = fade <= 0f ? 1f : Math.Clamp((Clock.UnscaledTime - _shownAt - delay) / fade, 0f, 1f);
        _label.color = new Color(_color.r, _color.g, _color.b, _color.a * t);
    }
}
