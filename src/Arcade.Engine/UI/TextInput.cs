using Arcade.Engine.Input;

namespace Arcade.Engine.UI;

/// <summary>A single-line text box. While it has the focus (clicked, or reached by keyboard or gamepad) it takes the
/// characters typed this frame, Backspace, Delete, Left, Right, Home and End; Enter submits, Escape stops editing.
/// Its text is shown by <see cref="textLabel"/> (the label on its own object when not set), and
/// <see cref="placeholder"/> is shown while it is empty.</summary>
public sealed class TextInput : UiControl
{
    [EditorSet] private string text = "";

    /// <summary>Most characters kept, counted as code points (what a server's name limit counts); 0 for no limit.</summary>
    public int maxLength;

    /// <summary>The label that shows the text.</summary>
    public Label? textLabel;

    /// <summary>False drops spaces as they are typed (a field for a name that is stored without them).</summary>
    public bool allowSpaces = true;

    /// <summary>The label shown while the text is empty (a hint such as "Enter name").</summary>
    public Label? placeholder;

    /// <summary>Seconds the caret is shown, then hidden, while editing.</summary>
    public float caretBlinkPeriod = 0.5f;

    /// <summary>Raised with the text after every edit.</summary>
    public ValueEvent<string> onValueChanged = new();

    /// <summary>Raised with the text when Enter (or the submit button) is pressed while editing.</summary>
    public ValueEvent<string> onSubmit = new();

    /// <summary>Raised with the text when editing stops, by submitting or by leaving the box.</summary>
    public ValueEvent<string> onEndEdit = new();

    [RuntimeOnly] private double _lastEdit;
    [RuntimeOnly] private double _now;
    [RuntimeOnly] private bool _editing;

    /// <summary>The text; setting it cuts it to <see cref="maxLength"/> and keeps the caret inside it.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = Cut(value ?? "");
            CaretPosition = Math.Min(CaretPosition, text.Length);
        }
    }

    /// <summary>Where typed characters go: 0 before the first character, <c>Text.Length</c> after the last.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>True while the box takes typing.</summary>
    public bool IsEditing => _editing;

    /// <summary>True when the caret should be drawn this frame (editing, in the visible half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!_editing) return false;
            if (caretBlinkPeriod <= 0f) return true;
            double phase = (_now - _lastEdit) / caretBlinkPeriod;
            return ((long)Math.Floor(phase) & 1) == 0;
        }
    }

    /// <inheritdoc/>
    public override bool TakesText => true;

    /// <summary>Moves the caret (clamped to the text).</summary>
    public void MoveCaret(int position)
    {
        CaretPosition = Math.Clamp(position, 0, text.Length);
        _lastEdit = _now;
    }

    /// <summary>Starts editing: takes the focus.</summary>
    public override void Activate()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        SceneObject.World?.GetSystem<UiSystem>()?.Focus(this);
    }

    /// <inheritdoc/>
    protected internal override void OnPointerDown(System.Numerics.Vector2 screenPosition) => MoveCaret(text.Length);

    /// <inheritdoc/>
    protected internal override void OnPointerUp(System.Numerics.Vector2 screenPosition, bool over) { }

    /// <inheritdoc/>
    protected internal override void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            _editing = true;
            CaretPosition = text.Length;
            _lastEdit = _now;
        }
        else if (_editing)
        {
            _editing = false;
            onEndEdit.Invoke(text);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnSubmit()
    {
        if (!_editing) { Activate(); return; }
        onSubmit.Invoke(text);
        onEndEdit.Invoke(text);
        _editing = false;
        SceneObject.World?.GetSystem<UiSystem>()?.Unfocus(this);
    }

    /// <inheritdoc/>
    protected internal override bool OnNavigate(NavigationDirection direction)
        => _editing && direction is NavigationDirection.Left or NavigationDirection.Right;

    /// <inheritdoc/>
    protected internal override void OnFocusedFrame(InputSystem input)
    {
        _now = SceneObject.World?.TimeState.UnscaledTime ?? _now;
        if (!_editing || !interactable) return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            SceneObject.World?.GetSystem<UiSystem>()?.Unfocus(this);
            return;
        }
        string before = text;
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\r' || c == '\n') continue; // Enter arrives as the submit button
            if (char.IsControl(c)) continue;
            if (c == ' ' && !allowSpaces) continue;
            // A character past the first plane comes as two units: it goes in whole or not at all.
            int units = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            if (units == 1 && char.IsSurrogate(c)) continue;
            if (maxLength > 0 && TextElements.RuneCount(text) >= maxLength) break;
            text = text.Insert(CaretPosition, typed.Slice(i, units).ToString());
            CaretPosition += units;
            i += units - 1;
        }
        // Editing steps over whole characters, so a letter with its marks or an emoji is never cut in two.
        if (input.GetKeyRepeat(KeyCode.Backspace) && CaretPosition > 0)
        {
            int start = TextElements.PreviousBoundary(text, CaretPosition);
            text = text.Remove(start, CaretPosition - start);
            CaretPosition = start;
        }
        if (input.GetKeyRepeat(KeyCode.Delete) && CaretPosition < text.Length)
            text = text.Remove(CaretPosition, TextElements.NextBoundary(text, CaretPosition) - CaretPosition);
        if (input.GetKeyRepeat(KeyCode.LeftArrow)) MoveCaret(TextElements.PreviousBoundary(text, CaretPosition));
        if (input.GetKeyRepeat(KeyCode.RightArrow)) MoveCaret(TextElements.NextBoundary(text, CaretPosition));
        if (input.GetKeyDown(KeyCode.Home)) MoveCaret(0);
        if (input.GetKeyDown(KeyCode.End)) MoveCaret(text.Length);
        if (!ReferenceEquals(before, text))
        {
            _lastEdit = _now;
            ShowText();
            onValueChanged.Invoke(text);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnLayout(double unscaledTime)
    {
        _now = unscaledTime;
        if (maxLength > 0 && text.Length > maxLength) text = Cut(text); // units ≥ code points: only a long text can be over
        CaretPosition = Math.Min(CaretPosition, text.Length);
        ShowText();
    }

    private void ShowText()
    {
        var label = textLabel ?? SceneObject.GetComponent<Label>();
        if (label is not null && !ReferenceEquals(label.text, text)) label.text = text;
        if (placeholder is not null && placeholder != label)
        {
            bool show = text.Length == 0 && !_editing;
            if (placeholder.Enabled != show) placeholder.Enabled = show;
        }
    }

    private string Cut(string s) => maxLength > 0 ? TextElements.CutToRunes(s, maxLength) : s;
}
