using System.Numerics;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.UI;

/// <summary>A control the player uses with the pointer, keyboard or gamepad: the base of buttons, toggles, sliders and
/// text inputs. It needs a <see cref="UiRect"/> on its object for its box; its looks tint <see cref="targetImage"/>
/// (the image on the same object when not set).</summary>
public abstract class UiControl : Component
{
    /// <summary>Whether the control reacts; a control that does not shows its disabled look and cannot take focus.</summary>
    public bool interactable = true;

    /// <summary>The image whose tint shows the control's state.</summary>
    public UiImage? targetImage;

    /// <summary>Tint when idle.</summary>
    public Color normalColor = Color.White;

    /// <summary>Tint under the pointer or with the focus.</summary>
    public Color hoverColor = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>Tint while held down.</summary>
    public Color pressedColor = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Tint when not interactable.</summary>
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The look shown (as of the last layout).</summary>
    public ControlState State { get; private set; }

    /// <summary>The element's box.</summary>
    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    /// <summary>True while this control has the keyboard focus.</summary>
    public bool IsFocused => SceneObject?.World?.GetSystem<UiSystem>()?.Focused == this;

    /// <summary>The control's main action, as a click or the submit button on the focused control does it.</summary>
    public abstract void Activate();

    internal void ApplyLook(ControlState state)
    {
        State = state;
        var image = targetImage ?? SceneObject.GetComponent<UiImage>();
        if (image is null) return;
        image.Tint = state switch
        {
            ControlState.Hover => hoverColor,
            ControlState.Pressed => pressedColor,
            ControlState.Disabled => disabledColor,
            _ => normalColor,
        };
    }

    /// <summary>The pointer went down on this control.</summary>
    protected internal virtual void OnPointerDown(Vector2 screenPosition) { }

    /// <summary>The pointer moved while held after going down on this control.</summary>
    protected internal virtual void OnPointerDrag(Vector2 screenPosition) { }

    /// <summary>The pointer was released after going down on this control; <paramref name="over"/> tells whether it is
    /// still over it. Releasing over it activates the control.</summary>
    protected internal virtual void OnPointerUp(Vector2 screenPosition, bool over)
    {
        if (over) Activate();
    }

    /// <summary>The submit button was pressed while this control had the focus.</summary>
    protected internal virtual void OnSubmit() => Activate();

    /// <summary>A direction was pressed while this control had the focus; true when the control used it itself
    /// (a slider changing its value), false to move the focus.</summary>
    protected internal virtual bool OnNavigate(NavigationDirection direction) => false;

    /// <summary>Called each frame while this control has the focus, before navigation, with this frame's input.</summary>
    protected internal virtual void OnFocusedFrame(InputSystem input) { }

    /// <summary>The control gained or lost the focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused) { }

    /// <summary>Called at each layout, before the element's children are laid out, to bring its parts up to date.</summary>
    protected internal virtual void OnLayout(double unscaledTime) { }

    /// <summary>True when the control takes typed characters and keys (so single-letter shortcuts should not fire).</summary>
    public virtual bool TakesText => false;
}
