using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>A game's controls screen that rebinds: one row per action showing its key and gamepad button. Selecting a
/// row waits for the new key or gamepad button (Esc or Backspace cancels); a key or button that another action of the
/// same game uses is refused, naming that action. <see cref="ResetToDefaults"/> puts the game's bindings back. Every
/// change is raised at once through <see cref="BindingsChanged"/>, which the program saves.</summary>
public class ControlsRebinding : Component
{
    /// <summary>Whose actions are listed: "platformer" or "shooter".</summary>
    public string game = "platformer";

    /// <summary>Where the rows go, top to bottom.</summary>
    public SceneObject? rows;

    /// <summary>A button whose look the rows take (sprite and colours).</summary>
    public UiButton? style;

    /// <summary>The line that says what happened (waiting, refused, changed).</summary>
    public Label? status;

    /// <summary>Height of a row in canvas pixels.</summary>
    public float rowHeight = 30f;

    /// <summary>Font size of the rows.</summary>
    public int fontSize = 20;

    /// <summary>The hint shown while no row waits for a key.</summary>
    public const string IdleText = "Select an action, then press its new key or gamepad button.";

    /// <summary>Raised after any change of the bindings, so the program keeps them.</summary>
    public static event Action? BindingsChanged;

    /// <summary>True while a row waits for a key: the panel's back keys are the cancel keys then.</summary>
    public static bool Capturing { get; private set; }

    private readonly List<(RebindAction Action, UiButton Button, Label Binding)> _rows = new();
    private int _waiting = -1;
    private int _startFrame;

    private IReadOnlyList<RebindAction> Actions => ControlSets.For(game);

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (_rows.Count == 0) BuildRows();
        StopWaiting();
        Refresh();
        if (status is not null) status.text = IdleText;
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => StopWaiting();

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // A screen unloaded mid-wait must not leave every back key waiting for it.
        if (_waiting >= 0) Capturing = false;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (_waiting < 0 || Clock.FrameCount == _startFrame) return;
        var input = GameInput.System;
        var (action, button, _) = _rows[_waiting];
        SceneObject.World?.GetSystem<UiSystem>()?.Focus(button);
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Backspace))
        {
            StopWaiting();
            Say("Cancelled: " + action.Caption + " keeps " + KeyNames.Of(action.Key(input.Bindings)) + ".");
            return;
        }
        var key = input.FirstKeyDown;
        if (key != KeyCode.None)
        {
            TryKey(action, key);
            return;
        }
        foreach (var pad in Enum.GetValues<GamepadButton>())
        {
            if (!input.GetGamepadButtonDown(pad)) continue;
            TryButton(action, pad);
            return;
        }
    }

    /// <summary>Starts waiting for the new key of row <paramref name="index"/>.</summary>
    public void Select(int index)
    {
        if ((uint)index >= (uint)_rows.Count) return;
        if (_waiting >= 0 && _waiting == index) return; // the press that chose it again is the new key, read in the update
        _waiting = index;
        _startFrame = Clock.FrameCount;
        Capturing = true;
        Refresh();
        Say("Press the new key or gamepad button for " + _rows[index].Action.Caption + " (Esc cancels).");
    }

    /// <summary>Puts this game's bindings back as a fresh game has them.</summary>
    public void ResetToDefaults()
    {
        StopWaiting();
        var bindings = GameInput.System.Bindings;
        var defaults = ControlSets.Defaults();
        foreach (var action in Actions)
        {
            if (defaults.Find(action.BindingName) is { } d) bindings.Set(d.Clone());
        }
        Changed(bindings);
        Say("The controls are back to their defaults.");
    }

    private void TryKey(RebindAction action, KeyCode key)
    {
        var bindings = GameInput.System.Bindings;
        if (key is KeyCode.F9 or KeyCode.F11 or KeyCode.F12)
        {
            Say(KeyNames.Of(key) + " is kept for the program's own use; pick another key.");
            return;
        }
        foreach (var other in Actions)
        {
            if (other == action || bindings.Find(other.BindingName) is not { } b || !other.Keys(b).Contains(key)) continue;
            Say(KeyNames.Of(key) + " is used by " + other.Caption + "; pick another key.");
            return;
        }
        StopWaiting();
        action.SetKey(bindings, key);
        Changed(bindings);
        Say(action.Caption + " is now " + KeyNames.Of(key) + ".");
    }

    private void TryButton(RebindAction action, GamepadButton pad)
    {
        var bindings = GameInput.System.Bindings;
        foreach (var other in Actions)
        {
            if (other == action || bindings.Find(other.BindingName) is not { } b || !other.Buttons(b).Contains(pad)) continue;
            Say("The gamepad's " + KeyNames.Of(pad) + " is used by " + other.Caption + "; pick another button.");
            return;
        }
        StopWaiting();
        action.SetButton(bindings, pad);
        Changed(bindings);
        Say(action.Caption + " is now the gamepad's " + KeyNames.Of(pad) + ".");
    }

    private void Changed(InputBindings bindings)
    {
        GameInput.System.Bindings = bindings; // indexes the lists again
        Refresh();
        BindingsChanged?.Invoke();
    }

    private void StopWaiting()
    {
        _waiting = -1;
        Capturing = false;
        Refresh();
    }

    private void Say(string text)
    {
        if (status is not null) status.text = text;
    }

    private void Refresh()
    {
        var bindings = GameInput.System.Bindings;
        for (int i = 0; i < _rows.Count; i++)
        {
            var (action, _, label) = _rows[i];
            label.text = i == _waiting ? "press a key…" : KeyNames.Of(action.Key(bindings)) + "   " + (action.Button(bindings) is { } pad ? KeyNames.Of(pad) : "-");
        }
    }

    private void BuildRows()
    {
        var parent = rows ?? SceneObject;
        var look = style;
        var actions = Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            int index = i;
            var row = SceneObject.Create(actions[i].Caption, parent.Transform);
            row.AddComponent<UiRect>().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -i * rowHeight), new Vector2(0f, rowHeight - 4f));
            var image = row.AddComponent<UiImage>();
            var source = look?.targetImage;
            image.sprite = source?.sprite;
            image.color = source?.color ?? new Color(0.29f, 0.33f, 0.47f, 1f);
            var button = row.AddComponent<UiButton>();
            button.targetImage = image;
            if (look is not null)
            {
                button.normalColor = look.normalColor;
                button.hoverColor = look.hoverColor;
                button.pressedColor = look.pressedColor;
            }
            button.onClick.AddListener(() => Select(index));
            AddText(row, "Caption", actions[i].Caption, TextAlignment.MiddleLeft);
            var binding = AddText(row, "Binding", "", TextAlignment.MiddleRight);
            _rows.Add((actions[i], button, binding));
        }
    }

    private Label AddText(SceneObject row, string name, string text, TextAlignment alignment)
    {
        var o = SceneObject.Create(name, row.Transform);
        // Stretched over the row with a margin at each end.
        o.AddComponent<UiRect>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-32f, 0f));
        var label = o.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = Color.White;
        label.alignment = alignment;
        label.wrap = false;
        return label;
    }
}
