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

    // One press goes back one step: a panel's back key that shows the menu under it must not let that menu's own
    // back key act on the same press. The world is told apart by its hash, so no world is kept alive here.
    private static int s_handledWorld, s_handledFrame = -1;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var world = SceneObject.World;
        var focused = world?.GetSystem<UiSystem>()?.Focused;
        // In a text field Backspace deletes and Escape leaves the field; neither leaves the panel.
        if (focused is not null && focused.TakesText && focused.IsActiveAndEnabled) return;
        if (!GameInput.GetKeyDown(KeyCode.Escape) && !GameInput.GetKeyDown(KeyCode.Backspace) && !GameInput.GetGamepadButtonDown(GamepadButton.East)) return;
        int worldId = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(world);
        if (s_handledWorld == worldId && s_handledFrame == Clock.FrameCount) return;
        if (button is not null && button.IsAlive && button.IsActiveAndEnabled && button.interactable)
        {
            Handled(worldId);
            button.Activate();
        }
        else if (button is null && scene.Length > 0)
        {
            Handled(worldId);
            Scenes.Load(scene);
            Clock.Scale = 1f;
        }
    }

    private static void Handled(int worldId)
    {
        s_handledWorld = worldId;
        s_handledFrame = Clock.FrameCount;
    }
}
