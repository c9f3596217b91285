using System.Collections;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine;

/// <summary>A piece of behaviour attached to a scene object. The engine calls only the hooks a type overrides,
/// at the fixed points of the frame (see <see cref="World.Step"/>).</summary>
/// <remarks>
/// The lifecycle calls, in the order a component meets them:
/// <list type="number">
/// <item><see cref="OnCreated"/>: at once when it is created on an active object (a scene load first creates every
/// object, then calls these in file order); later, when its object first becomes active.</item>
/// <item><see cref="OnEnabled"/>: right after that, and each time it becomes enabled on an active object again.</item>
/// <item><see cref="OnStart"/>: once, at the start of the next frame (or after that frame's physics steps, when it was
/// created during them), before its first physics step or frame update.</item>
/// <item>Each physics step (none while the time scale is 0): <see cref="OnPhysicsStep"/>, then the trigger and
/// collision calls of the 2D world (<see cref="OnTriggerBegin2D"/>, <see cref="OnTriggerEnd2D"/>,
/// <see cref="OnCollisionBegin2D"/>), then those of the 3D world (<see cref="OnTriggerBegin"/>,
/// <see cref="OnTriggerEnd"/>, <see cref="OnCollisionBegin"/>).</item>
/// <item>Each frame: <see cref="OnUpdate"/>, then its due routines, then animation, then <see cref="OnLateUpdate"/>.</item>
/// <item><see cref="OnDisabled"/>: each time it stops being enabled on an active object (disabled, its object
/// deactivated, or before it is destroyed).</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame its destruction (or its object's) was asked for.</item>
/// </list>
/// </remarks>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal long _sequence;
    internal bool _created;     // OnCreated has run
    internal bool _started;     // OnStart has run
    internal bool _live;        // enabled on an active object: receives its hooks
    internal bool _inStartQueue;
    internal ComponentTypeInfo? _info;
    internal List<Routine>? _routines;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>True when the object's tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Whether the component takes part; a disabled component gets no frame, step or contact hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?._world?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    internal ComponentTypeInfo Info => _info ??= ComponentTypeInfo.Get(GetType());

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> on this object or above.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- Timed routines and repeating calls ----

    /// <summary>Starts a timed routine; it runs at once up to its first wait. Returns a handle to stop it.</summary>
    public Routine StartRoutine(IEnumerator routine) => RequireWorld().Scheduler.Start(this, routine, null);

    /// <summary>As <see cref="StartRoutine(IEnumerator)"/>, on the handle of an ended routine of this component when
    /// <paramref name="reuse"/> is one (else a new handle): for a routine started again and again whose handle only
    /// this component keeps, since the old handle reads as running again.</summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => RequireWorld().Scheduler.Start(this, routine, reuse);

    /// <summary>Stops a routine started by this component (null is ignored).</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) SceneObject?._world?.Scheduler.Stop(routine);
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => SceneObject?._world?.Scheduler.StopAll(this);

    /// <summary>Calls the public operation <paramref name="operation"/> of this component once after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string operation, float delay) => RequireWorld().Scheduler.ScheduleCall(this, operation, delay, -1f);

    /// <summary>Calls the public operation <paramref name="operation"/> after <paramref name="delay"/> and then every
    /// <paramref name="interval"/> seconds of game time, until this component's repeating calls are cancelled.</summary>
    public void CallRepeating(string operation, float delay, float interval) => RequireWorld().Scheduler.ScheduleCall(this, operation, delay, interval);

    /// <summary>Cancels every pending delayed or repeating call of this component.</summary>
    public void CancelCalls() => SceneObject?._world?.Scheduler.CancelCalls(this, null);

    /// <summary>Cancels the pending calls of one operation of this component.</summary>
    public void CancelCalls(string operation) => SceneObject?._world?.Scheduler.CancelCalls(this, operation);

    /// <summary>True when a delayed or repeating call of <paramref name="operation"/> is pending.</summary>
    public bool IsCallPending(string operation) => SceneObject?._world?.Scheduler.IsCallPending(this, operation) ?? false;

    private World RequireWorld() => SceneObject?._world ?? throw new InvalidOperationException($"'{GetType().Name}' is not in a running world.");

    // ---- Hooks: override the ones the component needs ----

    /// <summary>Once, when the component is created on an active object (or when its object first becomes active).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Each time the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, before the first frame update or physics step.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Every physics step.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Every frame, after all frame updates, routines and animation.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>When the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>A 3D trigger contact with <paramref name="other"/> began.</summary>
    protected internal virtual void OnTriggerBegin(Collider3D other) { }

    /// <summary>A 3D trigger contact with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnTriggerEnd(Collider3D other) { }

    /// <summary>A 3D collision between two solid colliders began.</summary>
    protected internal virtual void OnCollisionBegin(Collision3D collision) { }

    /// <summary>A 2D trigger contact with <paramref name="other"/> began.</summary>
    protected internal virtual void OnTriggerBegin2D(Collider2D other) { }

    /// <summary>A 2D trigger contact with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnTriggerEnd2D(Collider2D other) { }

    /// <summary>A 2D collision began.</summary>
    protected internal virtual void OnCollisionBegin2D(Collision2D collision) { }

    /// <inheritdoc/>
    public override string ToString() => $"{SceneObject?.Name}.{GetType().Name}";
}
