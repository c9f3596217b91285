using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Game.Shooter.Match;

/// <summary>Keeps a panel's images and texts out of sight while game time stands still (the advert of the continue
/// plays with time frozen), so the "GET READY" countdown first appears when the advert has closed and it starts.</summary>
public class HideWhileFrozen : Component
{
    private readonly List<UiImage> _images = new();
    private readonly List<Label> _labels = new();
    private bool _shown = true;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _images.Clear();
        _labels.Clear();
        SceneObject.GetComponentsInChildren(_images, includeInactive: true);
        SceneObject.GetComponentsInChildren(_labels, includeInactive: true);
        _shown = Clock.Scale == 0f; // the opposite of what Refresh wants, so it applies the state once
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        bool show = Clock.Scale != 0f;
        if (show == _shown) return;
        _shown = show;
        for (int i = 0; i < _images.Count; i++) _images[i].Enabled = show;
        for (int i = 0; i < _labels.Count; i++) _labels[i].Enabled = show;
    }
}
