using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>Gives the keyboard and gamepad focus to <see cref="control"/> each time this object is shown, so a menu
/// or panel can be used without the mouse from the moment it appears.</summary>
public class FocusOnShow : Component
{
    /// <summary>The control to focus; the control on this object when not set.</summary>
    public UiControl? control;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        var target = control ?? GetComponent<UiControl>();
        if (target is null || !target.IsAlive) return;
        SceneObject.World?.GetSystem<UiSystem>()?.Focus(target);
    }
}
