using Arcade.Engine.Input;
using Raylib_cs;
using PadButton = Arcade.Engine.Input.GamepadButton;
using LibButton = Raylib_cs.GamepadButton;

namespace Arcade.Engine.Desktop;

/// <summary>Reads the window library's devices after each of its event polls and keeps every change as an event, so
/// a press and release that both land between two frames still count. Keys come from the library's queue of presses
/// (it keeps every press, however short); mouse and gamepad buttons only have a state, so the window polls several
/// times while it waits for the next frame, and a click shorter than one poll (about a millisecond) is what remains
/// unseen. Nothing here allocates once the window is open.</summary>
internal sealed class DeviceSampler
{
    private const int MaxEvents = 1024;
    private const int PointerButtons = 3;
    private static readonly LibButton[] PadButtons = BuildPadButtons();

    private readonly InputEvent[] _events = new InputEvent[MaxEvents];
    private readonly bool[] _keys = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly int[] _framePresses = new int[Enum.GetValues<KeyCode>().Length];
    private readonly int[] _latchedPresses = new int[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _mouse = new bool[PointerButtons];
    private readonly bool[] _pad = new bool[PadButtons.Length];
    private readonly int[] _keyOfLibrary = BuildLibraryIndex();
    private int _count;
    private float _scroll;

    /// <summary>Which gamepad is read.</summary>
    public int GamepadIndex { get; set; }

    /// <summary>Call right after the library polled its events: notes every press, release and typed character.</summary>
    public void Sample()
    {
        for (int lib = Raylib.GetKeyPressed(); lib != 0; lib = Raylib.GetKeyPressed())
        {
            int key = (uint)lib < (uint)_keyOfLibrary.Length ? _keyOfLibrary[lib] : 0;
            if (key == 0) continue;
            // Released and pressed again since the last poll: the release comes first.
            if (_keys[key]) Add(InputEvent.Key((KeyCode)key, false));
            Add(InputEvent.Key((KeyCode)key, true));
            _keys[key] = true;
            _framePresses[key]++;
        }
        var keys = KeyMap.LibraryKeys;
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i] == KeyboardKey.Null) continue;
            bool down = Raylib.IsKeyDown(keys[i]);
            if (down == _keys[i]) continue;
            _keys[i] = down;
            Add(InputEvent.Key((KeyCode)i, down));
            if (down) _framePresses[i]++;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) Add(new InputEvent(InputEventKind.Text, c, default, 0f));
            else
            {
                // Characters past the first plane arrive as one code point; the model takes UTF-16 units.
                int v = c - 0x10000;
                Add(new InputEvent(InputEventKind.Text, 0xD800 + (v >> 10), default, 0f));
                Add(new InputEvent(InputEventKind.Text, 0xDC00 + (v & 0x3FF), default, 0f));
            }
        }
        SampleButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        SampleButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        SampleButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        _scroll += Raylib.GetMouseWheelMove();

        int pad = GamepadIndex;
        if (!Raylib.IsGamepadAvailable(pad)) return;
        for (int b = 0; b < PadButtons.Length; b++)
        {
            bool down = Raylib.IsGamepadButtonDown(pad, PadButtons[b]);
            if (down == _pad[b]) continue;
            _pad[b] = down;
            Add(new InputEvent(down ? InputEventKind.GamepadDown : InputEventKind.GamepadUp, b, default, 0f));
        }
    }

    private void SampleButton(int button, bool down)
    {
        if (down == _mouse[button]) return;
        _mouse[button] = down;
        Add(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, button, default, 0f));
    }

    private void Add(in InputEvent e)
    {
        // A game that reads no input for a long while (paused unfocused) drops the oldest changes, never the state:
        // the reader settles the state after the events.
        if (_count == MaxEvents) return;
        _events[_count++] = e;
    }

    /// <summary>Hands the changes since the last call to <paramref name="feed"/> in order, then the state as it is now
    /// (which only adds what a dropped event left out).</summary>
    public void Drain(InputFeed feed, bool padConnected)
    {
        for (int i = 0; i < _count; i++)
        {
            var e = _events[i];
            if (!padConnected && e.Kind is InputEventKind.GamepadDown or InputEventKind.GamepadUp) continue;
            feed.Add(e);
        }
        _count = 0;
        for (int i = 1; i < _keys.Length; i++) feed.SetKey((KeyCode)i, _keys[i]);
        for (int b = 0; b < PointerButtons; b++) feed.SetPointerButton(b, _mouse[b]);
        if (padConnected) for (int b = 0; b < _pad.Length; b++) feed.SetGamepadButton((PadButton)b, _pad[b]);
        else Array.Clear(_pad);
        feed.Scroll(_scroll);
        _scroll = 0f;
    }

    /// <summary>Starts a new frame for <see cref="WasPressed"/>: the presses counted since the last call, at any of the
    /// frame's polls (a poll between the world's step and the drawing included), become this frame's.</summary>
    public void NextFrame()
    {
        Array.Copy(_framePresses, _latchedPresses, _framePresses.Length);
        Array.Clear(_framePresses);
    }

    /// <summary>True when <paramref name="key"/> went down, however briefly, between the last two
    /// <see cref="NextFrame"/> calls.</summary>
    public bool WasPressed(KeyCode key) => (uint)key < (uint)_latchedPresses.Length && _latchedPresses[(int)key] > 0;

    /// <summary>True while <paramref name="key"/> is held, as last sampled.</summary>
    public bool IsDown(KeyCode key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    private static int[] BuildLibraryIndex()
    {
        var keys = KeyMap.LibraryKeys;
        int max = 0;
        for (int i = 0; i < keys.Length; i++) max = Math.Max(max, (int)keys[i]);
        var index = new int[max + 1];
        for (int i = 1; i < keys.Length; i++) if (keys[i] != KeyboardKey.Null) index[(int)keys[i]] = i;
        return index;
    }

    internal static LibButton[] BuildPadButtons()
    {
        var map = new LibButton[Enum.GetValues<PadButton>().Length];
        map[(int)PadButton.South] = LibButton.RightFaceDown;
        map[(int)PadButton.East] = LibButton.RightFaceRight;
        map[(int)PadButton.West] = LibButton.RightFaceLeft;
        map[(int)PadButton.North] = LibButton.RightFaceUp;
        map[(int)PadButton.LeftShoulder] = LibButton.LeftTrigger1;
        map[(int)PadButton.RightShoulder] = LibButton.RightTrigger1;
        map[(int)PadButton.LeftTrigger] = LibButton.LeftTrigger2;
        map[(int)PadButton.RightTrigger] = LibButton.RightTrigger2;
        map[(int)PadButton.Select] = LibButton.MiddleLeft;
        map[(int)PadButton.Start] = LibButton.MiddleRight;
        map[(int)PadButton.LeftStick] = LibButton.LeftThumb;
        map[(int)PadButton.RightStick] = LibButton.RightThumb;
        map[(int)PadButton.DPadUp] = LibButton.LeftFaceUp;
        map[(int)PadButton.DPadDown] = LibButton.LeftFaceDown;
        map[(int)PadButton.DPadLeft] = LibButton.LeftFaceLeft;
        map[(int)PadButton.DPadRight] = LibButton.LeftFaceRight;
        return map;
    }
}
