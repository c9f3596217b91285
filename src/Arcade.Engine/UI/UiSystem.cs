using System.Numerics;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.UI;

/// <summary>Runs the user interface at the end of each frame, in real time (menus work while the time scale is 0):
/// hands the pointer to the topmost control under it (hover, press, click) and the keyboard and gamepad to the
/// focused control (Tab and the direction keys, d-pad or left stick move the focus; the submit button activates it),
/// then lays out every canvas and rebuilds <see cref="DrawList"/>. The pointer acts on what was drawn last frame.</summary>
public sealed class UiSystem : WorldSystem
{
    private struct HitTarget
    {
        public UiBounds Bounds;
        public Component Source;
        public UiControl? Control;
    }

    private readonly List<Canvas> _canvases = new();
    private readonly List<UiControl> _controls = new(64);
    private readonly UiDrawList _draw = new();
    private HitTarget[] _hits = new HitTarget[128];
    private int _hitCount;
    private long _canvasSequence;
    private bool _laidOut;
    private int _stickDirection = -1;
    private double _stickSince, _stickLast;

    private Vector2? _screenSize;

    /// <summary>Screen size in pixels that canvases scale to: the drawing surface's (<see cref="Screen"/>) unless set here.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize ?? new Vector2(Screen.Width, Screen.Height);
        set => _screenSize = value;
    }

    /// <summary>The part of the screen canvases lay out in, in screen pixels (as of the last layout): the whole screen,
    /// or in a pixel-perfect scene the rectangle the enlarged picture covers, so anchors follow the picture's edges
    /// rather than the bars beside it.</summary>
    public UiBounds LayoutArea { get; private set; }

    /// <summary>The named button that activates the focused control.</summary>
    public string SubmitButton { get; set; } = "Submit";

    /// <summary>What to draw this frame, in order.</summary>
    public UiDrawList DrawList => _draw;

    /// <summary>The control with the keyboard and gamepad focus, or null.</summary>
    public UiControl? Focused { get; private set; }

    /// <summary>True when the focus should be drawn: it was last moved by keyboard or gamepad, not by the pointer.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The interactable control under the pointer, or null.</summary>
    public UiControl? Hovered { get; private set; }

    /// <summary>The control the pointer went down on and is still held over, or null.</summary>
    public UiControl? Pressed { get; private set; }

    /// <summary>True when the pointer is over a control or an image that blocks it (game code leaves such presses alone).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>After input, so it sees this frame's; after the game's own late work, so it lays out what they changed.</summary>
    public override int Order => 1000;

    internal static UiSystem Of(Component c)
    {
        var world = c.SceneObject.World ?? World.RequireCurrent();
        // The input system is made here rather than at the end of the frame: adding a system while the world walks
        // its systems would shift the list under it.
        world.GetOrAddSystem<InputSystem>();
        return world.GetOrAddSystem<UiSystem>();
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas._order = ++_canvasSequence;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Gives <paramref name="control"/> the focus (null clears it) and shows it.</summary>
    public void Focus(UiControl? control) => SetFocus(control, visible: true);

    /// <summary>Takes the focus from <paramref name="control"/> if it has it.</summary>
    public void Unfocus(UiControl control)
    {
        if (Focused == control) SetFocus(null, FocusVisible);
    }

    /// <summary>The interactable control that would take a press at <paramref name="screenPosition"/> (as drawn last), or null.</summary>
    public UiControl? ControlAt(Vector2 screenPosition) => HitTest(screenPosition, out _);

    private void SetFocus(UiControl? control, bool visible)
    {
        FocusVisible = visible;
        if (Focused == control) return;
        var old = Focused;
        Focused = control;
        if (old is not null && old.IsAlive) old.OnFocusChanged(false);
        if (control is not null && Focused == control) control.OnFocusChanged(true);
        FocusMoved?.Invoke(Focused);
    }

    /// <summary>Raised when a button or toggle is clicked (by pointer, key, pad or code) — for click sounds.</summary>
    public event Action<UiControl>? ControlActivated;

    /// <summary>Raised when the focus moves to another control (null when it leaves all) — for move sounds.</summary>
    public event Action<UiControl?>? FocusMoved;

    internal void NotifyActivated(UiControl control) => ControlActivated?.Invoke(control);

    /// <inheritdoc/>
    public override void LateFrame(float delta, float unscaledDelta)
    {
        double now = World.TimeState.UnscaledTime;
        if (_laidOut && World.GetSystem<InputSystem>() is { } input) HandleInput(input, now);
        LayOut(now);
    }

    // ---- Input ----

    private Vector2? _lastPointer;

    private bool Usable(UiControl? c) => c is not null && c.IsAlive && c.IsActiveAndEnabled && c.interactable;

    private void HandleInput(InputSystem input, double now)
    {
        if (Focused is not null && !Usable(Focused)) SetFocus(null, FocusVisible);
        if (Pressed is not null && !Usable(Pressed)) Pressed = null;

        Vector2 pointer = input.PointerPosition;
        var hit = HitTest(pointer, out bool over);
        PointerOverUi = over;
        // A pointer moved onto a control takes the focus ring with it, so one control is highlighted and Enter acts on
        // what the pointer shows. A pointer at rest leaves keyboard moves alone; a text field takes focus by a click.
        // The pointer's first report (where it rests as the window opens) is no move.
        bool moved = _lastPointer is { } last && last != pointer;
        _lastPointer = pointer;
        if (hit is not null && hit != Hovered && hit != Focused && moved && Usable(hit) && !hit.TakesText
            && !(Focused is not null && Focused.TakesText))
            SetFocus(hit, visible: true);
        Hovered = hit;
        if (input.GetPointerButtonDown(0))
        {
            Pressed = hit;
            if (hit is not null)
            {
                SetFocus(hit, visible: false);
                hit.OnPointerDown(pointer);
            }
            else if (Focused is not null) SetFocus(null, visible: false);
        }
        else if (Pressed is not null && input.GetPointerButton(0)) Pressed.OnPointerDrag(pointer);
        if (input.GetPointerButtonUp(0) && Pressed is not null)
        {
            var released = Pressed;
            Pressed = null;
            if (Usable(released)) released.OnPointerUp(pointer, HitTest(pointer, out _) == released);
        }

        if (Focused is not null) Focused.OnFocusedFrame(input);

        if (input.GetKeyRepeat(KeyCode.Tab))
        {
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            MoveInOrder(back ? -1 : 1);
        }
        else
        {
            int dir = ReadDirection(input, now);
            if (dir >= 0)
            {
                var d = (NavigationDirection)dir;
                if (Focused is not null && Focused.OnNavigate(d)) FocusVisible = true;
                else if (Focused is null) SetFocus(FirstNavigable(), visible: true);
                else SetFocus(Neighbour(Focused, d) ?? Focused, visible: true);
            }
        }

        if (Focused is not null && Usable(Focused) && SubmitPressed(input))
        {
            FocusVisible = true;
            Focused.OnSubmit();
        }
    }

    private bool SubmitPressed(InputSystem input)
        => input.IsBound(SubmitButton) ? input.GetButtonDown(SubmitButton) : input.GetKeyDown(KeyCode.Enter);

    private int ReadDirection(InputSystem input, double now)
    {
        if (input.GetKeyRepeat(KeyCode.UpArrow) || input.GetGamepadButtonRepeat(GamepadButton.DPadUp)) return (int)NavigationDirection.Up;
        if (input.GetKeyRepeat(KeyCode.DownArrow) || input.GetGamepadButtonRepeat(GamepadButton.DPadDown)) return (int)NavigationDirection.Down;
        if (input.GetKeyRepeat(KeyCode.LeftArrow) || input.GetGamepadButtonRepeat(GamepadButton.DPadLeft)) return (int)NavigationDirection.Left;
        if (input.GetKeyRepeat(KeyCode.RightArrow) || input.GetGamepadButtonRepeat(GamepadButton.DPadRight)) return (int)NavigationDirection.Right;

        // The stick acts like a key: once when pushed, then repeating while held.
        Vector2 s = input.LeftStick;
        int stick = -1;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= 0.5f)
        {
            stick = MathF.Abs(s.Y) >= MathF.Abs(s.X)
                ? (int)(s.Y > 0f ? NavigationDirection.Up : NavigationDirection.Down)
                : (int)(s.X > 0f ? NavigationDirection.Right : NavigationDirection.Left);
        }
        if (stick < 0) { _stickDirection = -1; return -1; }
        if (stick != _stickDirection)
        {
            _stickDirection = stick;
            _stickSince = _stickLast = now;
            return stick;
        }
        if (now - _stickSince >= input.RepeatDelay && now - _stickLast >= input.RepeatInterval)
        {
            _stickLast = now;
            return stick;
        }
        return -1;
    }

    private UiControl? HitTest(Vector2 p, out bool over)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (!h.Bounds.Contains(p)) continue;
            if (!h.Source.IsAlive || !h.Source.IsActiveAndEnabled) continue;
            over = true;
            return Usable(h.Control) ? h.Control : null;
        }
        over = false;
        return null;
    }

    private bool Navigable(UiControl c)
    {
        if (!Usable(c)) return false;
        var rect = c.Rect;
        // Only what the player can reach: a control hidden under a panel drawn over it is skipped.
        return rect is not null && HitTest(rect.ScreenBounds.Center, out _) == c;
    }

    private UiControl? FirstNavigable()
    {
        Canvas? top = null;
        for (int i = _controls.Count - 1; i >= 0; i--)
        {
            if (Navigable(_controls[i])) { top = _controls[i].Rect!.Canvas; break; }
        }
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c.Rect?.Canvas == top && Navigable(c)) return c;
        }
        return null;
    }

    private void MoveInOrder(int step)
    {
        int n = _controls.Count;
        if (n == 0) return;
        int start = Focused is null ? (step > 0 ? -1 : 0) : _controls.IndexOf(Focused);
        if (start < 0 && Focused is not null) start = -1;
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + step * k) % n + n) % n;
            if (Navigable(_controls[i]))
            {
                SetFocus(_controls[i], visible: true);
                return;
            }
        }
    }

    private UiControl? Neighbour(UiControl from, NavigationDirection dir)
    {
        var fromRect = from.Rect;
        if (fromRect is null) return null;
        Vector2 origin = fromRect.ScreenBounds.Center;
        Vector2 d = dir switch
        {
            NavigationDirection.Up => Vector2.UnitY,
            NavigationDirection.Down => -Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        UiControl? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c == from || !Navigable(c)) continue;
            Vector2 v = c.Rect!.ScreenBounds.Center - origin;
            float along = Vector2.Dot(v, d);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // Straight ahead beats nearer but off to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    // ---- Layout ----

    private void LayOut(double now)
    {
        _draw.Clear();
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        _controls.Clear();
        SortCanvases();
        LayoutArea = AreaFor(ScreenSize);
        Vector2 origin = LayoutArea.Min, area = LayoutArea.Size;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            float scale = canvas.ScaleFor(area);
            canvas.Scale = scale;
            canvas.Size = area / scale;
            var bounds = new UiBounds(Vector2.Zero, canvas.Size);
            Walk(canvas.Transform, bounds, canvas, scale, origin, null, true, now);
        }
        _laidOut = true;
    }

    private UiBounds AreaFor(Vector2 screen)
    {
        if (World.GetSystem<RenderRegistry>()?.PixelPerfect is not { } view) return new UiBounds(Vector2.Zero, screen);
        var r = view.PictureRect((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
        return UiBounds.FromMinSize(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W));
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.Enabled) return true;
        }
        return false;
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is short and nearly always already in order, and it allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a._order < b._order;

    private void Walk(Transform t, in UiBounds parent, Canvas canvas, float scale, Vector2 origin, UiControl? owner, bool root, double now)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;

        UiRect? rect = null;
        UiImage? image = null;
        Label? label = null;
        UiControl? control = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect r when rect is null && r.IsAlive: rect = r; break;
                case UiImage im when image is null && im.IsActiveAndEnabled: image = im; break;
                case Label l when label is null && l.IsActiveAndEnabled: label = l; break;
                case UiControl c when control is null && c.IsActiveAndEnabled: control = c; break;
            }
        }

        var bounds = parent;
        if (rect is not null)
        {
            if (!root)
            {
                bounds = rect.LayOut(parent);
                Vector3 s = t.LocalScale;
                if (s.X != 1f || s.Y != 1f)
                {
                    // Scale about the pivot, so an element that pulses or pops stays in place.
                    Vector2 p = bounds.PointAt(rect.pivot);
                    var k = new Vector2(s.X, s.Y);
                    bounds = new UiBounds(p + (bounds.Min - p) * k, p + (bounds.Max - p) * k);
                }
            }
            rect.Bounds = bounds;
            rect.ScreenBounds = bounds.Scaled(scale, origin);
            rect.Canvas = canvas;
        }
        var screenBounds = bounds.Scaled(scale, origin);

        if (control is not null)
        {
            control.OnLayout(now);
            owner = control;
            _controls.Add(control);
            control.ApplyLook(LookOf(control));
            AddHit(screenBounds, control, control);
        }
        if (image is not null)
        {
            _draw.Add(new UiDrawItem(UiDrawKind.Image, image, canvas, screenBounds, scale));
            if (image.blocksPointer && control is null) AddHit(screenBounds, image, owner);
        }
        if (label is not null) _draw.Add(new UiDrawItem(UiDrawKind.Label, label, canvas, screenBounds, scale));

        int n = t.ChildCount;
        for (int i = 0; i < n; i++) Walk(t.GetChild(i), bounds, canvas, scale, origin, owner, false, now);

        if (control is TextInput input && input.CaretVisible)
        {
            var shown = input.textLabel ?? label;
            var caretBox = shown?.SceneObject.GetComponent<UiRect>()?.ScreenBounds ?? screenBounds;
            _draw.Add(new UiDrawItem(UiDrawKind.Caret, input, canvas, caretBox, scale));
        }
    }

    private ControlState LookOf(UiControl c)
    {
        if (!c.interactable) return ControlState.Disabled;
        if (Pressed == c) return Hovered == c ? ControlState.Pressed : ControlState.Normal;
        if ((Hovered == c && Pressed is null) || (Focused == c && FocusVisible)) return ControlState.Hover;
        return ControlState.Normal;
    }

    private void AddHit(in UiBounds bounds, Component source, UiControl? control)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new HitTarget { Bounds = bounds, Source = source, Control = control };
    }
}
