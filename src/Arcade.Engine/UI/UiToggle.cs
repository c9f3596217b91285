namespace Arcade.Engine.UI;

/// <summary>An on/off switch (a check box): each click flips it; <see cref="graphic"/> (the check mark) is shown
/// while it is on.</summary>
public sealed class UiToggle : UiControl
{
    [EditorSet] private bool isOn = true;

    /// <summary>The check mark, enabled exactly while the toggle is on.</summary>
    public UiImage? graphic;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public ValueEvent<bool> onValueChanged = new();

    /// <summary>On or off; setting it raises <see cref="onValueChanged"/> when it changes.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ShowGraphic();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the event (for loading settings into the screen).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowGraphic();
    }

    /// <summary>Flips the toggle.</summary>
    public override void Activate()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        SceneObject.World?.GetSystem<UiSystem>()?.NotifyActivated(this);
        IsOn = !isOn;
    }

    /// <inheritdoc/>
    protected internal override void OnLayout(double unscaledTime) => ShowGraphic();

    private void ShowGraphic()
    {
        if (graphic is not null && graphic.IsAlive && graphic.Enabled != isOn) graphic.Enabled = isOn;
    }
}
