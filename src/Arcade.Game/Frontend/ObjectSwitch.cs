using Arcade.Engine;

namespace Arcade.Game.Frontend;

/// <summary>Lets a control show or hide a panel: put it on the panel and bind the control to <see cref="Show"/> or
/// <see cref="Hide"/>. Bound events reach it even while the panel is hidden.</summary>
public class ObjectSwitch : Component
{
    /// <summary>Shows this object.</summary>
    public void Show() => SceneObject.SetActive(true);

    /// <summary>Hides this object.</summary>
    public void Hide() => SceneObject.SetActive(false);
}
