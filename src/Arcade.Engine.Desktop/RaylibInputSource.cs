using System.Numerics;
using Arcade.Engine.Input;
using Raylib_cs;
using PadButton = Arcade.Engine.Input.GamepadButton;
using PadAxis = Arcade.Engine.Input.GamepadAxis;
using LibButton = Raylib_cs.GamepadButton;
using LibAxis = Raylib_cs.GamepadAxis;

namespace Arcade.Engine.Desktop;

/// <summary>Feeds the window's keyboard, mouse, touches and first gamepad into the engine's input model. Positions
/// are mapped through the letterbox into virtual screen pixels with the origin at the bottom-left. Buttons, keys and
/// typing come from the window's <see cref="DesktopWindow.Sampler"/>, which sees changes between frames; positions and
/// sticks are read as they are. Nothing allocates.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int MaxTouches = 10;
    private static readonly LibButton[] PadButtons = DeviceSampler.BuildPadButtons();
    private readonly DesktopWindow _window;
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private readonly int[] _seenIds = new int[MaxTouches];
    private int _touchCount;
    private bool _padConnected;

    /// <summary>Reads input from <paramref name="window"/>.</summary>
    public RaylibInputSource(DesktopWindow window) => _window = window;

    /// <summary>Which gamepad is read (0 is the first one connected).</summary>
    public int GamepadIndex { get; set; }

    /// <inheritdoc/>
    public void Poll(InputFeed feed, double unscaledTime, int frame)
    {
        // Presses, releases, clicks and typing come from the window's samples, so short ones are not lost.
        var sampler = _window.Sampler;
        sampler.GamepadIndex = GamepadIndex;
        bool connected = Raylib.IsGamepadAvailable(GamepadIndex);
        if (connected != _padConnected)
        {
            _padConnected = connected;
            feed.GamepadConnection(connected);
            if (!connected)
            {
                // A pad pulled out mid-press must not leave its buttons held.
                for (int b = 0; b < PadButtons.Length; b++) feed.SetGamepadButton((PadButton)b, false);
                for (int a = 0; a <= (int)PadAxis.RightTrigger; a++) feed.SetGamepadAxis((PadAxis)a, 0f);
            }
        }
        sampler.Drain(feed, connected);

        var box = _window.Letterbox;
        Vector2 mouse = box.WindowToVirtual(Raylib.GetMousePosition());
        feed.SetPointerPosition(mouse);

        PollTouches(feed, box);
        PollGamepad(feed);
    }

    private void PollTouches(InputFeed feed, Letterbox box)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        // On the desktop the library reports the held mouse as touch 0; the mouse already drives the pointer.
        if (count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetTouchPosition(0) == Raylib.GetMousePosition()) count = 0;
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            _seenIds[i] = id;
            Vector2 p = box.WindowToVirtual(Raylib.GetTouchPosition(i));
            int slot = FindTouch(id);
            if (slot < 0)
            {
                // Ended touches are removed only after this loop, so they can still fill the
                // table. A touch skipped here begins on a later poll if it is still down and a
                // slot is free.
                if (_touchCount == MaxTouches) continue;
                _touchIds[_touchCount] = id;
                _touchPositions[_touchCount++] = p;
                feed.TouchBegin(id, p);
            }
            else if (_touchPositions[slot] != p)
            {
                // Positions are compared after mapping to virtual pixels, so a resting finger
                // sends no move.
                _touchPositions[slot] = p;
                feed.TouchMove(id, p);
            }
        }
        // Runs backwards because removal copies the last live slot into the gap. With three
        // touches and slot 0 ended, slot 2 moves into slot 0 and has already been checked.
        for (int s = _touchCount - 1; s >= 0; s--)
        {
            bool still = false;
            for (int i = 0; i < count; i++) if (_seenIds[i] == _touchIds[s]) { still = true; break; }
            if (still) continue;
            // The device no longer lists this touch, so it ends at its last stored position.
            feed.TouchEnd(_touchIds[s], _touchPositions[s]);
            _touchCount--;
            _touchIds[s] = _touchIds[_touchCount];
            _touchPositions[s] = _touchPositions[_touchCount];
        }
    }

    private int FindTouch(int id)
    {
        for (int s = 0; s < _touchCount; s++) if (_touchIds[s] == id) return s;
        return -1;
    }

    private void PollGamepad(InputFeed feed)
    {
        if (!_padConnected) return;
        int pad = GamepadIndex;
        // The library's sticks point down for +y and its triggers rest at -1; the model wants +y up and 0..1.
        feed.SetGamepadAxis(PadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(pad, LibAxis.LeftX));
        feed.SetGamepadAxis(PadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(pad, LibAxis.LeftY));
        feed.SetGamepadAxis(PadAxis.RightStickX, Raylib.GetGamepadAxisMovement(pad, LibAxis.RightX));
        feed.SetGamepadAxis(PadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(pad, LibAxis.RightY));
        feed.SetGamepadAxis(PadAxis.LeftTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(pad, LibAxis.LeftTrigger)));
        feed.SetGamepadAxis(PadAxis.RightTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(pad, LibAxis.RightTrigger)));
    }

    /// <summary>
    /// Maps -1 to 0, 0 to 0.5 and 1 to 1; the clamp catches readings slightly outside that range.
    /// </summary>
    private static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
}
