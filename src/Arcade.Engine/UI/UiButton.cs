namespace Arcade.Engine.UI;

/// <summary>A push button: clicked by the pointer (down and up over it), or by the submit button while it has the focus.
/// Its <see cref="onClick"/> calls the bound targets and the listeners added in code.</summary>
public sealed class UiButton : UiControl
{
    /// <summary>Raised on each click.</summary>
    public BoundEvent onClick = new();

    /// <summary>Clicks the button as the player would (nothing happens when it is not interactable or not shown).</summary>
    public override void Activate()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        SceneObject.World?.GetSystem<UiSystem>()?.NotifyActivated(this);
        onClick.Invoke();
    }
}
