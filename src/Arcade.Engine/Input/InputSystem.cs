using System.Numerics;
using System.Runtime.InteropServices;

namespace Arcade.Engine.Input;

/// <summary>Turns raw device events into this frame's input state: keys, pointer, touches, gamepad, typed text and the
/// named buttons and axes of <see cref="Bindings"/>. It reads its <see cref="Source"/> and its <see cref="Feed"/> at the
/// start of every frame. Edges (went down, went up) are relative to the previous frame; a press and release within
/// one frame still reports both, and the input counts as held for that frame. Buttons and keys also have edges
/// relative to the previous physics step (the <c>…ThisStep</c> queries), for code that acts in physics steps: a press
/// in a frame without a step is seen by the next step, and a frame with two steps reports it to the first only.</summary>
public sealed class InputSystem : WorldSystem
{
    internal static readonly int KeyCount = EnumCount<KeyCode>();
    internal const int PointerButtonCount = 3;
    internal static readonly int GamepadButtonCount = EnumCount<GamepadButton>();
    internal static readonly int GamepadAxisCount = EnumCount<GamepadAxis>();
    private const int NoTouch = int.MinValue;

    private struct Edge
    {
        public bool HeldStart, HeldNow;
        public int Downs, Ups;
        public double Since;

        // Since the last physics step: gathered as events arrive, handed to the step when it begins.
        public int PendingDowns, PendingUps;
        public bool HeldAtLastStep;

        // What the current (or last) physics step sees.
        public bool StepHeldStart;
        public int StepDowns, StepUps;

        public readonly bool Held => HeldNow || Downs > 0;

        public readonly bool StepHeld => HeldAtLastStep || StepDowns > 0;
    }

    private struct Named
    {
        public bool Held, Down, Up;
        public bool StepHeld, StepDown, StepUp;
        public float Value, Raw;
    }

    private struct TouchSlot
    {
        public int Id;
        public Vector2 Position, FrameStart;
        public TouchPhase Phase;
        public bool EndPending;
    }

    private readonly Edge[] _keys = new Edge[KeyCount];
    private readonly Edge[] _pointer = new Edge[PointerButtonCount];
    private readonly Edge[] _pad = new Edge[GamepadButtonCount];
    private readonly float[] _axes = new float[GamepadAxisCount];
    private readonly List<TouchSlot> _touches = new(10);
    private readonly List<char> _typed = new(32);
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private Named[] _named = new Named[16];
    private InputBindings _bindings = InputBindings.CreateDefaults();
    private Vector2 _pointerPosition, _pointerFrameStart;
    private int _primaryTouch = NoTouch;
    private double _now, _previous;
    private KeyCode _firstKeyDown;
    private bool _anyDown;

    /// <summary>Where raw input comes from (the window backend or a script player); null reads only <see cref="Feed"/>.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Events queued here are read at the start of the next frame, after those of <see cref="Source"/>.</summary>
    public InputFeed Feed { get; } = new();

    /// <summary>When set, every frame's length and the events read in it are also written to it, so play can be replayed.</summary>
    public IInputRecorder? Recorder { get; set; }

    /// <summary>The named buttons and axes; edit it freely, it is read every frame.</summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set
        {
            _bindings = value ?? throw new ArgumentNullException(nameof(value));
            RebuildIndex();
        }
    }

    /// <summary>Seconds a key is held before <see cref="GetKeyRepeat"/> starts repeating.</summary>
    public float RepeatDelay { get; set; } = 0.45f;

    /// <summary>Seconds between repeats of a held key.</summary>
    public float RepeatInterval { get; set; } = 0.05f;

    /// <summary>Runs before the other systems, so they see this frame's input.</summary>
    public override int Order => -1000;

    // ---- The frame ----

    /// <inheritdoc/>
    public override void ReadInput(float unscaledDelta)
    {
        var time = World.TimeState;
        _previous = _now;
        _now = time.UnscaledTime;
        BeginFrame();
        Recorder?.BeginFrame(unscaledDelta);
        Source?.Poll(Feed, _now, time.FrameCount);
        for (int i = 0; i < Feed.Count; i++)
        {
            var e = Feed[i];
            Apply(e);
            Recorder?.Write(e, _now, time.FrameCount);
        }
        Feed.Clear();
        Recorder?.EndFrame();
        RebuildIndex();
        EvaluateBindings(unscaledDelta);
    }

    /// <inheritdoc/>
    public override void BeginPhysicsStep(float stepLength)
    {
        Latch(_keys);
        Latch(_pointer);
        Latch(_pad);
        var list = _bindings.Bindings;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == InputBindingKind.Button) EvaluateStepButton(list[i], ref _named[i]);
        }
    }

    private static void Latch(Edge[] edges)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            ref var e = ref edges[i];
            e.StepHeldStart = e.HeldAtLastStep;
            e.StepDowns = e.PendingDowns;
            e.StepUps = e.PendingUps;
            e.HeldAtLastStep = e.HeldNow;
            e.PendingDowns = 0;
            e.PendingUps = 0;
        }
    }

    private void BeginFrame()
    {
        Roll(_keys);
        Roll(_pointer);
        Roll(_pad);
        _typed.Clear();
        _firstKeyDown = KeyCode.None;
        _anyDown = false;
        ScrollDelta = 0f;
        _pointerFrameStart = _pointerPosition;
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase == TouchPhase.Ended) { _touches.RemoveAt(i); continue; }
            t.Phase = t.EndPending ? TouchPhase.Ended : TouchPhase.Stationary;
            t.EndPending = false;
            t.FrameStart = t.Position;
            _touches[i] = t;
        }
    }

    private static void Roll(Edge[] edges)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            ref var e = ref edges[i];
            e.HeldStart = e.HeldNow;
            e.Downs = 0;
            e.Ups = 0;
        }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if ((uint)e.Code < (uint)_keys.Length && Press(ref _keys[e.Code]) && _firstKeyDown == KeyCode.None) _firstKeyDown = (KeyCode)e.Code;
                break;
            case InputEventKind.KeyUp:
                if ((uint)e.Code < (uint)_keys.Length) Release(ref _keys[e.Code]);
                break;
            case InputEventKind.PointerMove:
                _pointerPosition = e.Position;
                break;
            case InputEventKind.PointerDown:
                if ((uint)e.Code < (uint)_pointer.Length) Press(ref _pointer[e.Code]);
                break;
            case InputEventKind.PointerUp:
                if ((uint)e.Code < (uint)_pointer.Length) Release(ref _pointer[e.Code]);
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.Value;
                break;
            case InputEventKind.Text:
                _typed.Add((char)e.Code);
                break;
            case InputEventKind.TouchBegin:
                BeginTouch(e.Code, e.Position);
                break;
            case InputEventKind.TouchMove:
                MoveTouch(e.Code, e.Position);
                break;
            case InputEventKind.TouchEnd:
                EndTouch(e.Code, e.Position);
                break;
            case InputEventKind.GamepadDown:
                if ((uint)e.Code < (uint)_pad.Length) Press(ref _pad[e.Code]);
                break;
            case InputEventKind.GamepadUp:
                if ((uint)e.Code < (uint)_pad.Length) Release(ref _pad[e.Code]);
                break;
            case InputEventKind.GamepadAxis:
                if ((uint)e.Code < (uint)_axes.Length) _axes[e.Code] = float.IsFinite(e.Value) ? Math.Clamp(e.Value, -1f, 1f) : 0f;
                break;
            case InputEventKind.GamepadConnection:
                GamepadConnected = e.Value != 0f;
                if (!GamepadConnected) ReleaseGamepad();
                break;
        }
    }

    private bool Press(ref Edge e)
    {
        if (e.HeldNow) return false; // the system's own key repeat is ignored: a held key is one press
        e.HeldNow = true;
        e.Downs++;
        e.PendingDowns++;
        e.Since = _now;
        _anyDown = true;
        return true;
    }

    private static void Release(ref Edge e)
    {
        if (!e.HeldNow) return;
        e.HeldNow = false;
        e.Ups++;
        e.PendingUps++;
    }

    private void ReleaseGamepad()
    {
        for (int i = 0; i < _pad.Length; i++) Release(ref _pad[i]);
        Array.Clear(_axes);
    }

    private int FindTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].Id == id && _touches[i].Phase != TouchPhase.Ended) return i;
        return -1;
    }

    private void BeginTouch(int id, Vector2 position)
    {
        if (FindTouch(id) >= 0) return;
        _touches.Add(new TouchSlot { Id = id, Position = position, FrameStart = position, Phase = TouchPhase.Began });
        if (_primaryTouch == NoTouch)
        {
            // The first finger down is the pointer, so menus and dragging work the same by touch and by mouse.
            _primaryTouch = id;
            _pointerPosition = position;
            Press(ref _pointer[0]);
        }
    }

    private void MoveTouch(int id, Vector2 position)
    {
        int i = FindTouch(id);
        if (i < 0) return;
        var t = _touches[i];
        t.Position = position;
        if (t.Phase == TouchPhase.Stationary) t.Phase = TouchPhase.Moved;
        _touches[i] = t;
        if (id == _primaryTouch) _pointerPosition = position;
    }

    private void EndTouch(int id, Vector2 position)
    {
        int i = FindTouch(id);
        if (i < 0 || _touches[i].EndPending) return;
        var t = _touches[i];
        t.Position = position;
        // A touch that began this frame stays "Began" now and is listed as ended next frame, so neither phase is lost.
        if (t.Phase == TouchPhase.Began) t.EndPending = true;
        else t.Phase = TouchPhase.Ended;
        _touches[i] = t;
        if (id == _primaryTouch)
        {
            _primaryTouch = NoTouch;
            _pointerPosition = position;
            Release(ref _pointer[0]);
        }
    }

    // ---- Named inputs ----

    private void RebuildIndex()
    {
        var list = _bindings.Bindings;
        _index.Clear();
        for (int i = 0; i < list.Count; i++) _index.TryAdd(list[i].Name, i);
        if (_named.Length < list.Count) Array.Resize(ref _named, Math.Max(list.Count, _named.Length * 2));
    }

    private void EvaluateBindings(float dt)
    {
        var list = _bindings.Bindings;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            ref var s = ref _named[i];
            if (b.Kind == InputBindingKind.Button) EvaluateButton(b, ref s);
            else EvaluateAxis(b, ref s, dt);
        }
    }

    private void EvaluateButton(InputBinding b, ref Named s)
    {
        var p = Collect(b, step: false);
        s.Held = p.HeldEnd || p.Down;
        s.Down = p.Down && (!p.HeldStart || p.Tap);
        s.Up = p.Up && (!p.HeldEnd || p.Tap);
        s.Raw = s.Value = s.Held ? 1f : 0f;
    }

    private void EvaluateStepButton(InputBinding b, ref Named s)
    {
        var p = Collect(b, step: true);
        s.StepHeld = p.HeldEnd || p.Down;
        s.StepDown = p.Down && (!p.HeldStart || p.Tap);
        s.StepUp = p.Up && (!p.HeldEnd || p.Tap);
    }

    /// <summary>What a button binding's keys, gamepad buttons and pointer buttons did together over the frame, or
    /// over the last physics step when <paramref name="step"/> is set.</summary>
    private Presses Collect(InputBinding b, bool step)
    {
        var p = default(Presses);
        Collect(_keys, b.Keys, step, ref p);
        Collect(_pad, b.GamepadButtons, step, ref p);
        var pointer = b.PointerButtons;
        for (int i = 0; i < pointer.Count; i++)
        {
            if ((uint)pointer[i] < (uint)_pointer.Length) p.Add(in _pointer[pointer[i]], step);
        }
        return p;
    }

    private static void Collect<T>(Edge[] edges, List<T> codes, bool step, ref Presses p) where T : struct, Enum
    {
        var span = CollectionsMarshal.AsSpan(codes);
        for (int i = 0; i < span.Length; i++)
        {
            int code = System.Runtime.CompilerServices.Unsafe.As<T, int>(ref span[i]);
            if ((uint)code < (uint)edges.Length) p.Add(in edges[code], step);
        }
    }

    /// <summary>The presses of several inputs bound to one button, merged.</summary>
    private struct Presses
    {
        public bool HeldStart, HeldEnd, Down, Up, Tap;

        public void Add(in Edge e, bool step)
        {
            int downs = step ? e.StepDowns : e.Downs, ups = step ? e.StepUps : e.Ups;
            HeldStart |= step ? e.StepHeldStart : e.HeldStart;
            HeldEnd |= step ? e.HeldAtLastStep : e.HeldNow;
            Down |= downs > 0;
            Up |= ups > 0;
            Tap |= downs > 0 && ups > 0;
        }
    }

    private bool AnyHeld<T>(Edge[] edges, List<T> codes) where T : struct, Enum
    {
        var span = CollectionsMarshal.AsSpan(codes);
        for (int i = 0; i < span.Length; i++)
        {
            int code = System.Runtime.CompilerServices.Unsafe.As<T, int>(ref span[i]);
            if ((uint)code < (uint)edges.Length && edges[code].Held) return true;
        }
        return false;
    }

    private void EvaluateAxis(InputBinding b, ref Named s, float dt)
    {
        float digital = 0f;
        if (AnyHeld(_keys, b.PositiveKeys) || AnyHeld(_pad, b.PositiveGamepadButtons)) digital += 1f;
        if (AnyHeld(_keys, b.NegativeKeys) || AnyHeld(_pad, b.NegativeGamepadButtons)) digital -= 1f;

        float analog = 0f;
        if (b.GamepadAxis is { } axis && (uint)axis < (uint)_axes.Length)
        {
            float v = _axes[(int)axis];
            if (b.InvertGamepadAxis) v = -v;
            float dz = Math.Clamp(b.DeadZone, 0f, 0.99f);
            float size = MathF.Abs(v);
            analog = size <= dz ? 0f : MathF.CopySign((size - dz) / (1f - dz), v);
        }

        // Keys ease in and out; the stick is already analogue and is taken as it is when it says more.
        float smoothed = s.Value;
        if (digital != 0f)
        {
            if (b.Snap && smoothed * digital < 0f) smoothed = 0f;
            smoothed = MoveTowards(smoothed, digital, b.Sensitivity * dt);
        }
        else smoothed = MoveTowards(smoothed, 0f, b.Gravity * dt);
        if (b.Sensitivity <= 0f && digital != 0f) smoothed = digital;
        if (b.Gravity <= 0f && digital == 0f) smoothed = 0f;

        s.Value = MathF.Abs(analog) > MathF.Abs(smoothed) ? analog : smoothed;
        float raw = MathF.Abs(analog) > MathF.Abs(digital) ? analog : digital;
        s.Raw = raw;
        bool held = MathF.Abs(raw) >= 0.5f;
        s.Down = held && !s.Held;
        s.Up = !held && s.Held;
        s.Held = held;
    }

    private static float MoveTowards(float from, float to, float step)
    {
        if (step <= 0f) return from;
        return MathF.Abs(to - from) <= step ? to : from + MathF.CopySign(step, to - from);
    }

    private bool TryNamed(string name, out int index)
    {
        if (_index.TryGetValue(name, out index)) return true;
        if (_index.Count == 0 && _bindings.Bindings.Count > 0)
        {
            RebuildIndex();
            if (_index.TryGetValue(name, out index)) return true;
        }
        if (_reportedUnknown.Add(name)) Log.Error($"Input '{name}' is not bound.");
        return false;
    }

    /// <summary>True while the named button is held (or was pressed and released this frame).</summary>
    public bool GetButton(string name) => TryNamed(name, out int i) && _named[i].Held;

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name) => TryNamed(name, out int i) && _named[i].Down;

    /// <summary>True in the frame the named button went up.</summary>
    public bool GetButtonUp(string name) => TryNamed(name, out int i) && _named[i].Up;

    /// <summary>True when the named button went down since the previous physics step (read it in a physics step).</summary>
    public bool GetButtonDownThisStep(string name) => TryNamed(name, out int i) && _named[i].StepDown;

    /// <summary>True when the named button went up since the previous physics step (read it in a physics step).</summary>
    public bool GetButtonUpThisStep(string name) => TryNamed(name, out int i) && _named[i].StepUp;

    /// <summary>True while the named button is held at this physics step (or was tapped since the previous one).</summary>
    public bool GetButtonThisStep(string name) => TryNamed(name, out int i) && _named[i].StepHeld;

    /// <summary>The named axis, smoothed, -1..1 (a button reads 0 or 1).</summary>
    public float GetAxis(string name) => TryNamed(name, out int i) ? _named[i].Value : 0f;

    /// <summary>The named axis without smoothing: -1, 0 or 1 from keys, or the stick's value.</summary>
    public float GetAxisRaw(string name) => TryNamed(name, out int i) ? _named[i].Raw : 0f;

    /// <summary>True when a binding of that name exists.</summary>
    public bool IsBound(string name) => _bindings.Find(name) is not null;

    // ---- Keys ----

    private static bool ValidKey(KeyCode key) => (uint)key < (uint)KeyCount && key != KeyCode.None;

    /// <summary>True while <paramref name="key"/> is held (or was tapped this frame).</summary>
    public bool GetKey(KeyCode key) => ValidKey(key) && _keys[(int)key].Held;

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(KeyCode key) => ValidKey(key) && _keys[(int)key].Downs > 0;

    /// <summary>True in the frame <paramref name="key"/> went up.</summary>
    public bool GetKeyUp(KeyCode key) => ValidKey(key) && _keys[(int)key].Ups > 0;

    /// <summary>True when <paramref name="key"/> went down since the previous physics step (read it in a physics step).</summary>
    public bool GetKeyDownThisStep(KeyCode key) => ValidKey(key) && _keys[(int)key].StepDowns > 0;

    /// <summary>True when <paramref name="key"/> went up since the previous physics step (read it in a physics step).</summary>
    public bool GetKeyUpThisStep(KeyCode key) => ValidKey(key) && _keys[(int)key].StepUps > 0;

    /// <summary>True while <paramref name="key"/> is held at this physics step (or was tapped since the previous one).</summary>
    public bool GetKeyThisStep(KeyCode key) => ValidKey(key) && _keys[(int)key].StepHeld;

    /// <summary>How many times <paramref name="key"/> went down this frame.</summary>
    public int GetKeyPressCount(KeyCode key) => ValidKey(key) ? _keys[(int)key].Downs : 0;

    /// <summary>True when <paramref name="key"/> went down this frame, and then repeatedly while it is held
    /// (after <see cref="RepeatDelay"/>, every <see cref="RepeatInterval"/>): for text editing and menu movement.</summary>
    public bool GetKeyRepeat(KeyCode key)
    {
        if (!ValidKey(key)) return false;
        ref var e = ref _keys[(int)key];
        if (e.Downs > 0) return true;
        return e.HeldNow && RepeatTicked(e.Since);
    }

    /// <summary>Like <see cref="GetKeyRepeat"/> for a gamepad button.</summary>
    public bool GetGamepadButtonRepeat(GamepadButton button)
    {
        if ((uint)button >= (uint)_pad.Length) return false;
        ref var e = ref _pad[(int)button];
        if (e.Downs > 0) return true;
        return e.HeldNow && RepeatTicked(e.Since);
    }

    private bool RepeatTicked(double since)
    {
        // A little slack, because frame times summed from float steps fall just short of round numbers.
        double start = since + RepeatDelay - 1e-5;
        if (_now < start) return false;
        double interval = Math.Max(RepeatInterval, 1e-3);
        double ticksNow = Math.Floor((_now - start) / interval);
        double ticksBefore = _previous < start ? -1 : Math.Floor((_previous - start) / interval);
        return ticksNow > ticksBefore;
    }

    /// <summary>True when any key, pointer button or gamepad button went down this frame.</summary>
    public bool AnyKeyDown => _anyDown;

    /// <summary>The first key that went down this frame, or <see cref="KeyCode.None"/> (for rebinding).</summary>
    public KeyCode FirstKeyDown => _firstKeyDown;

    /// <summary>The characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedText => CollectionsMarshal.AsSpan(_typed);

    // ---- Pointer and touches ----

    /// <summary>The pointer in screen pixels, origin bottom-left (the primary touch while a finger is down).</summary>
    public Vector2 PointerPosition => _pointerPosition;

    /// <summary>How far the pointer moved this frame.</summary>
    public Vector2 PointerDelta => _pointerPosition - _pointerFrameStart;

    /// <summary>Scroll-wheel notches this frame.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>True while pointer button <paramref name="button"/> (0..2) is held; a touch holds button 0.</summary>
    public bool GetPointerButton(int button) => (uint)button < PointerButtonCount && _pointer[button].Held;

    /// <summary>True in the frame pointer button <paramref name="button"/> went down.</summary>
    public bool GetPointerButtonDown(int button) => (uint)button < PointerButtonCount && _pointer[button].Downs > 0;

    /// <summary>True in the frame pointer button <paramref name="button"/> went up.</summary>
    public bool GetPointerButtonUp(int button) => (uint)button < PointerButtonCount && _pointer[button].Ups > 0;

    /// <summary>Fingers listed this frame (down, or lifted this frame).</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The touch at <paramref name="index"/> (0..<see cref="TouchCount"/>-1), in the order the fingers came down.</summary>
    public Touch GetTouch(int index)
    {
        var t = _touches[index];
        return new Touch(t.Id, t.Position, t.Position - t.FrameStart, t.Phase);
    }

    // ---- Gamepad ----

    /// <summary>True while a gamepad is connected.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>True while the gamepad button is held.</summary>
    public bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button].Held;

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button].Downs > 0;

    /// <summary>True in the frame the gamepad button went up.</summary>
    public bool GetGamepadButtonUp(GamepadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button].Ups > 0;

    /// <summary>True when the gamepad button went down since the previous physics step.</summary>
    public bool GetGamepadButtonDownThisStep(GamepadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button].StepDowns > 0;

    /// <summary>True when the gamepad button went up since the previous physics step.</summary>
    public bool GetGamepadButtonUpThisStep(GamepadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button].StepUps > 0;

    /// <summary>True when pointer button <paramref name="button"/> went down since the previous physics step.</summary>
    public bool GetPointerButtonDownThisStep(int button) => (uint)button < PointerButtonCount && _pointer[button].StepDowns > 0;

    /// <summary>True when pointer button <paramref name="button"/> went up since the previous physics step.</summary>
    public bool GetPointerButtonUpThisStep(int button) => (uint)button < PointerButtonCount && _pointer[button].StepUps > 0;

    /// <summary>The raw value of a gamepad axis.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;

    /// <summary>The left stick, -1..1 each way, +y up.</summary>
    public Vector2 LeftStick => new(_axes[(int)GamepadAxis.LeftStickX], _axes[(int)GamepadAxis.LeftStickY]);

    /// <summary>The right stick, -1..1 each way, +y up.</summary>
    public Vector2 RightStick => new(_axes[(int)GamepadAxis.RightStickX], _axes[(int)GamepadAxis.RightStickY]);

    private static int EnumCount<T>() where T : struct, Enum
    {
        int max = 0;
        foreach (var v in Enum.GetValues<T>()) max = Math.Max(max, Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        return max + 1;
    }
}
