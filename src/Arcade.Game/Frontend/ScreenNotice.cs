using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>A message across the bottom of the screen, over everything else, for a few seconds of real time: what
/// the player must know when something they asked for could not be done (no browser, a scene that failed).</summary>
public class ScreenNotice : Component
{
    /// <summary>Seconds of real time the message stays.</summary>
    public float seconds = 8f;

    private float _shownAt;

    /// <summary>The text shown.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Shows <paramref name="text"/>, replacing a notice already shown. With <paramref name="keepAcrossScenes"/>
    /// it stays through a scene change (a message about why the player was sent back).</summary>
    public static ScreenNotice Show(string text, float seconds = 8f, bool keepAcrossScenes = false)
    {
        if (Find.Component<ScreenNotice>() is { } old) SceneObject.Destroy(old.SceneObject);
        var root = SceneObject.Create("Notice");
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280f, 720f);
        canvas.sortingOrder = 1000;
        root.AddComponent<UiRect>().Stretch();

        var panel = SceneObject.Create("Panel", root.Transform);
        panel.AddComponent<UiRect>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1040f, 84f));
        panel.AddComponent<UiImage>().color = Color.FromHex("#1c2348");

        var caption = SceneObject.Create("Text", panel.Transform);
        var rect = caption.AddComponent<UiRect>();
        rect.Stretch();
        rect.sizeDelta = new Vector2(-40f, -12f);
        var label = caption.AddComponent<Label>();
        label.text = text;
        label.fontSize = 22;
        label.color = Color.FromHex("#ffe9a8");
        label.alignment = TextAlignment.MiddleCenter;
        label.wrap = true;

        var notice = root.AddComponent<ScreenNotice>();
        notice.seconds = seconds;
        notice.Text = text;
        if (keepAcrossScenes) SceneObject.KeepAcrossScenes(root);
        return notice;
    }

    protected override void OnStart() => _shownAt = Clock.UnscaledTime;

    protected override void OnUpdate()
    {
        if (Clock.UnscaledTime - _shownAt >= seconds) SceneObject.Destroy(SceneObject);
    }
}
