using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;

namespace Arcade.Kits.Shooter;

/// <summary>An on-screen steering pad. A finger (or the mouse) that goes down inside its box steers by dragging:
/// <see cref="GetDirection"/> answers the unit vector from the touch-down point to the finger, approached by at most
/// <see cref="smoothing"/> per query, and zero once the finger is lifted. While no finger steers, the keyboard's
/// arrow keys and WASD and the gamepad's stick steer instead (through the "Horizontal" and "Vertical" axes).</summary>
public class TouchPad : Component
{
    /// <summary>The most the reported direction moves towards the finger's direction per query.</summary>
    public float smoothing = 0.1f;

    /// <summary>Whether the keyboard and gamepad steer while no finger does.</summary>
    public bool useKeysAndGamepad = true;

    /// <summary>The horizontal axis read for keys and stick.</summary>
    public string horizontalAxis = "Horizontal";

    /// <summary>The vertical axis read for keys and stick.</summary>
    public string verticalAxis = "Vertical";

    private const int MouseId = int.MinValue;
    private const int NoFinger = int.MaxValue;

    private int _finger = NoFinger;
    private Vector2 _origin;
    private Vector2 _current;
    private Vector2 _smoothed;
    private int _trackedFrame = -1;

    /// <summary>True while a finger or the mouse is steering.</summary>
    public bool IsTouched
    {
        get
        {
            Track();
            return _finger != NoFinger;
        }
    }

    /// <summary>The steering direction, length at most 1: the smoothed drag direction while touched, else the keys'
    /// and stick's direction (smoothed the same way), else zero.</summary>
    public Vector2 GetDirection()
    {
        Track();
        Vector2 target;
        if (_finger != NoFinger)
        {
            var drag = _current - _origin;
            target = drag.LengthSquared() > 0f ? Vector2.Normalize(drag) : Vector2.Zero;
        }
        else
        {
            target = useKeysAndGamepad ? KeysAndStick() : Vector2.Zero;
            if (target == Vector2.Zero)
            {
                _smoothed = Vector2.Zero;
                return _smoothed;
            }
        }
        _smoothed = MoveTowards(_smoothed, target, smoothing);
        return _smoothed;
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => Track();

    /// <inheritdoc/>
    protected override void OnDisabled() => Release();

    /// <summary>Follows the steering finger once per frame, whoever asks first (the ship asks in physics steps, before frame updates).</summary>
    private void Track()
    {
        int frame = Clock.FrameCount;
        if (frame == _trackedFrame) return;
        _trackedFrame = frame;

        var input = GameInput.System;
        if (input.TouchCount > 0 || (_finger != NoFinger && _finger != MouseId))
        {
            TrackTouches(input);
            return;
        }

        if (_finger == MouseId)
        {
            if (!input.GetPointerButton(0)) { Release(); return; }
            _current = input.PointerPosition;
            if (input.GetPointerButtonUp(0) && !input.GetPointerButtonDown(0)) Release();
        }
        else if (input.GetPointerButtonDown(0) && ScreenArea.Contains(this, input.PointerPosition))
        {
            Grab(MouseId, input.PointerPosition);
        }
    }

    private void TrackTouches(InputSystem input)
    {
        int count = input.TouchCount;
        if (_finger != NoFinger)
        {
            for (int k = 0; k < count; k++)
            {
                var t = input.GetTouch(k);
                if (t.Id != _finger) continue;
                _current = t.Position;
                if (t.Phase == TouchPhase.Ended) Release();
                return;
            }
            Release(); // the finger vanished without an end
            return;
        }
        for (int k = 0; k < count; k++)
        {
            var t = input.GetTouch(k);
            if (t.Phase == TouchPhase.Began && ScreenArea.Contains(this, t.Position))
            {
                Grab(t.Id, t.Position);
                return;
            }
        }
    }

    private void Grab(int id, Vector2 at)
    {
        _finger = id;
        _origin = at;
        _current = at;
    }

    private void Release()
    {
        _finger = NoFinger;
        _smoothed = Vector2.Zero;
    }

    private Vector2 KeysAndStick()
    {
        var input = GameInput.System;
        var v = new Vector2(input.GetAxisRaw(horizontalAxis), input.GetAxisRaw(verticalAxis));
        float len2 = v.LengthSquared();
        return len2 > 1f ? v / MathF.Sqrt(len2) : v;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
