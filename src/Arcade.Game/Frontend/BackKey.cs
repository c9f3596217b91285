using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>Escape, Backspace and the gamepad's east button go back while this object is shown: they press
/// <see cref="button"/> (the panel's own Back control, so the keys do exactly what a click does), or, without one,
/// load the scene <see cref="scene"/>.</summary>
public class BackKey : Component
{
    /// <summary>The control to press.</summary>
    public UiButton? button;

    /// <summary>The scene to load when there is no control to press.</summary>
    public string scene = "";

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var focused = SceneObject.World?.GetSystem<UiSystem>()?.Focused;
        // In a text field Backspace deletes and Escape leaves the field; neither leaves the panel.
        if (focused is not null && focused.TakesText && focused.IsActiveAndEnabled) return;
        // A controls screen waiting for a new key cancels the wait with these keys instead.
        if (ControlsRebinding.Capturing) return;
        if (!GameInput.GetKeyDown(KeyCode.Escape) && !GameInput.GetKeyDown(KeyCode.Backspace) && !GameInput.GetGamepadButtonDown(GamepadButton.East)) return;
        if (button is not null && button.IsAlive && button.IsActiveAndEnabled && button.interactable) button.Activate();
        else if (button is null && scene.Length > 0)
        {
            Scenes.Load(scene);
            Clock.Scale = 1f;
        }
    }
}
