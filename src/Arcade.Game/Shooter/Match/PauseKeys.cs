using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.UI;

namespace Arcade.Game.Shooter.Match;

/// <summary>The "Pause" button (Escape, P, the gamepad's start) works the on-screen pause controls: it presses
/// <see cref="resume"/> while that control is shown, otherwise <see cref="pause"/> while that one is shown, so the
/// keys do exactly what a click does and never both in one frame. It also keeps the focus off the in-play pause
/// control: steering with the arrows or the stick moves the focus, and the gamepad's fire button is also its
/// submit button, so a focused pause control would pause the match on the next shot.</summary>
public class PauseKeys : Component
{
    /// <summary>The in-play pause control.</summary>
    public UiButton? pause;

    /// <summary>The resume control of the pause panel.</summary>
    public UiButton? resume;

    /// <summary>The input button that toggles the pause.</summary>
    public string buttonName = "Pause";

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var ui = SceneObject.World?.GetSystem<UiSystem>();
        if (pause is not null && ui?.Focused == pause) ui.Unfocus(pause);
        if (!GameInput.GetButtonDown(buttonName)) return;
        // A letter typed into a text field (the name entry) is text, not a command.
        var focused = ui?.Focused;
        if (focused is not null && focused.TakesText) return;
        if (Shown(resume)) resume!.Activate();
        else if (Shown(pause)) pause!.Activate();
    }

    private static bool Shown(UiButton? button)
        => button is not null && button.IsAlive && button.IsActiveAndEnabled && button.interactable;
}
