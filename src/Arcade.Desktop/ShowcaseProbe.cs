using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Desktop;

/// <summary>The showcase's button handler: logs the click and turns the indicator green, so a window test can see
/// both that the click arrived and that the picture changed.</summary>
public sealed class ShowcaseProbe : Component
{
    /// <summary>The image that turns green on a click.</summary>
    public UiImage? indicator;

    /// <summary>The label that reports the clicks.</summary>
    public Label? status;

    /// <summary>Clicks so far.</summary>
    public int clicks;

    /// <summary>The button's operation.</summary>
    public void ButtonClicked()
    {
        clicks++;
        Log.Info($"Showcase: button clicked ({clicks})");
        if (indicator is not null) indicator.color = new Color(0.19f, 0.75f, 0.31f);
        if (status is not null) status.text = "clicked";
    }
}
