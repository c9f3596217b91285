using System.Numerics;

namespace Arcade.Engine.Input;

/// <summary>The queue of raw events that the input system turns into the next frame's state. Sources write into it
/// when polled; tests may write into it between frames. Event methods report changes as they happen; the
/// <c>Set…</c> methods take a polled device state and report only what changed, for backends that read state.</summary>
public sealed class InputFeed
{
    private readonly List<InputEvent> _events = new(64);
    private readonly bool[] _keys = new bool[InputSystem.KeyCount];
    private readonly bool[] _pointer = new bool[InputSystem.PointerButtonCount];
    private readonly bool[] _pad = new bool[InputSystem.GamepadButtonCount];
    private readonly float[] _axes = new float[InputSystem.GamepadAxisCount];
    private Vector2 _pointerPosition = new(float.NaN);

    /// <summary>Events waiting for the next frame, oldest first.</summary>
    public int Count => _events.Count;

    /// <summary>The waiting event at <paramref name="index"/>.</summary>
    public InputEvent this[int index] => _events[index];

    /// <summary>Queues a raw event.</summary>
    public void Add(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp when (uint)e.Code < (uint)_keys.Length:
                _keys[e.Code] = e.Kind == InputEventKind.KeyDown;
                break;
            case InputEventKind.PointerDown or InputEventKind.PointerUp when (uint)e.Code < (uint)_pointer.Length:
                _pointer[e.Code] = e.Kind == InputEventKind.PointerDown;
                break;
            case InputEventKind.PointerMove:
                _pointerPosition = e.Position;
                break;
            case InputEventKind.GamepadDown or InputEventKind.GamepadUp when (uint)e.Code < (uint)_pad.Length:
                _pad[e.Code] = e.Kind == InputEventKind.GamepadDown;
                break;
            case InputEventKind.GamepadAxis when (uint)e.Code < (uint)_axes.Length:
                _axes[e.Code] = e.Value;
                break;
        }
        _events.Add(e);
    }

    /// <summary>A key went down.</summary>
    public void KeyDown(KeyCode key) => Add(new InputEvent(InputEventKind.KeyDown, (int)key, default, 0f));

    /// <summary>A key went up.</summary>
    public void KeyUp(KeyCode key) => Add(new InputEvent(InputEventKind.KeyUp, (int)key, default, 0f));

    /// <summary>The key is down or up now; queues an event only when that differs from what was last reported.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if ((uint)key < (uint)_keys.Length && _keys[(int)key] != down) Add(InputEvent.Key(key, down));
    }

    /// <summary>The pointer moved to <paramref name="position"/> (screen pixels, origin bottom-left).</summary>
    public void PointerMove(Vector2 position) => Add(new InputEvent(InputEventKind.PointerMove, 0, position, 0f));

    /// <summary>The pointer is at <paramref name="position"/> now; queues a move only when it changed.</summary>
    public void SetPointerPosition(Vector2 position)
    {
        if (position != _pointerPosition) PointerMove(position);
    }

    /// <summary>Pointer button <paramref name="button"/> (0..2) went down.</summary>
    public void PointerDown(int button) => Add(new InputEvent(InputEventKind.PointerDown, button, default, 0f));

    /// <summary>Pointer button <paramref name="button"/> went up.</summary>
    public void PointerUp(int button) => Add(new InputEvent(InputEventKind.PointerUp, button, default, 0f));

    /// <summary>The pointer button is down or up now; queues an event only when that changed.</summary>
    public void SetPointerButton(int button, bool down)
    {
        if ((uint)button < (uint)_pointer.Length && _pointer[button] != down)
            Add(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, button, default, 0f));
    }

    /// <summary>The scroll wheel turned by <paramref name="notches"/>.</summary>
    public void Scroll(float notches)
    {
        if (notches != 0f) Add(new InputEvent(InputEventKind.Scroll, 0, default, notches));
    }

    /// <summary>A character was typed.</summary>
    public void Type(char c) => Add(new InputEvent(InputEventKind.Text, c, default, 0f));

    /// <summary>Characters were typed, in order.</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++) Type(text[i]);
    }

    /// <summary>Touch <paramref name="id"/> came down.</summary>
    public void TouchBegin(int id, Vector2 position) => Add(new InputEvent(InputEventKind.TouchBegin, id, position, 0f));

    /// <summary>Touch <paramref name="id"/> moved.</summary>
    public void TouchMove(int id, Vector2 position) => Add(new InputEvent(InputEventKind.TouchMove, id, position, 0f));

    /// <summary>Touch <paramref name="id"/> was lifted.</summary>
    public void TouchEnd(int id, Vector2 position) => Add(new InputEvent(InputEventKind.TouchEnd, id, position, 0f));

    /// <summary>A gamepad button went down.</summary>
    public void GamepadDown(GamepadButton button) => Add(new InputEvent(InputEventKind.GamepadDown, (int)button, default, 0f));

    /// <summary>A gamepad button went up.</summary>
    public void GamepadUp(GamepadButton button) => Add(new InputEvent(InputEventKind.GamepadUp, (int)button, default, 0f));

    /// <summary>The gamepad button is down or up now; queues an event only when that changed.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button < (uint)_pad.Length && _pad[(int)button] != down)
            Add(new InputEvent(down ? InputEventKind.GamepadDown : InputEventKind.GamepadUp, (int)button, default, 0f));
    }

    /// <summary>A gamepad axis is at <paramref name="value"/> now; queues an event only when it changed.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < (uint)_axes.Length && _axes[(int)axis] != value)
            Add(new InputEvent(InputEventKind.GamepadAxis, (int)axis, default, value));
    }

    /// <summary>A gamepad was connected or disconnected.</summary>
    public void GamepadConnection(bool connected) => Add(new InputEvent(InputEventKind.GamepadConnection, 0, default, connected ? 1f : 0f));

    /// <summary>Releases every key and button reported held and centres the sticks, for when the window loses the
    /// keyboard and would never report the releases.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _keys.Length; i++) if (_keys[i]) KeyUp((KeyCode)i);
        for (int i = 0; i < _pointer.Length; i++) if (_pointer[i]) PointerUp(i);
        for (int i = 0; i < _pad.Length; i++) if (_pad[i]) GamepadUp((GamepadButton)i);
        for (int i = 0; i < _axes.Length; i++) SetGamepadAxis((GamepadAxis)i, 0f);
    }

    internal void Clear() => _events.Clear();
}
