using System.Numerics;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine;

/// <summary>The running game: objects, scenes, clocks, routines and the engine subsystems, stepped one frame at a time
/// by <see cref="Step"/>. The window calls it with the real frame time; tests call it with fixed steps.
/// Creating a world makes it the current one that the static facades (<see cref="Clock"/>, <see cref="Log"/>,
/// <see cref="Scenes"/>, <see cref="Find"/>, <see cref="GameRandom"/>, <see cref="App"/>) speak to.</summary>
public sealed class World : IDisposable
{
    private readonly CallList[] _hooks = new CallList[(int)Hook.Count];
    private List<Component> _startQueue = new(), _startQueueNext = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _walk = new();
    private bool _objectsDirty;
    private long _sequence;

    /// <summary>Creates a world and makes it the current one.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new CallList();
        TimeState = new TimeState { StepLength = options.StepLength };
        Random = new RandomSource(options.Seed);
        LogBook = new LogBook();
        if (options.LogToConsole) LogBook.AddSink(new ConsoleLogSink());
        Scheduler = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Current = this;
        Created?.Invoke(this);
    }

    /// <summary>The world the static facades speak to.</summary>
    public static World? Current { get; private set; }

    /// <summary>Raised when a new world is created (engine subsystems reset their globals here).</summary>
    public static event Action<World>? Created;

    /// <summary>The current world, or an exception naming the mistake.</summary>
    public static World RequireCurrent() => Current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>Clocks and the global time scale.</summary>
    public TimeState TimeState { get; }

    /// <summary>The world's random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The log; <see cref="LogBook.Memory"/> keeps the lines for tests.</summary>
    public LogBook LogBook { get; }

    /// <summary>The build list and open scenes.</summary>
    public SceneManager Scenes { get; }

    internal RoutineScheduler Scheduler { get; }

    /// <summary>Draws each frame; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The window, when there is one (fullscreen from the settings screen).</summary>
    public IDisplayControl? Display { get; set; }

    /// <summary>Where <see cref="Templates.Find"/> looks templates up (the content folder registers itself).</summary>
    public ITemplateSource? TemplateSource { get; set; }

    // Names Templates.Find already reported, so a component asking every frame logs once.
    internal HashSet<string> MissingTemplates { get; } = new(StringComparer.Ordinal);

    /// <summary>Opens web addresses that <see cref="App.OpenUrl"/> accepted.</summary>
    public IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    /// <summary>Set by <see cref="App.Quit"/>; the program stops its loop when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Every object of the world (templates excluded), in creation order.</summary>
    public IReadOnlyList<SceneObject> AllObjects
    {
        get
        {
            if (_objectsDirty) CompactObjects();
            return _objects;
        }
    }

    /// <summary>Number of live objects.</summary>
    public int ObjectCount => AllObjects.Count;

    /// <summary>Number of routines waiting.</summary>
    public int PendingRoutineCount => Scheduler.PendingCount;

    // ------------------------------------------------------------------------------------------------
    // The frame. This method alone decides when every callback runs.
    // ------------------------------------------------------------------------------------------------

    /// <summary>Runs one whole frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        Current = this;
        AdvanceClocks(realDelta);        // game time += real time × time scale
        Enter(FramePhase.Input);
        ReadInput();                     // 1. input
        Enter(FramePhase.Start);
        RunStartCalls();                 // 2. start calls for components created since the last frame
        RunPhysicsSteps();               // 3. physics steps: input edges, component steps, per-step animation, 2D then 3D simulation with contacts, step waits
        Enter(FramePhase.LateStart);
        RunStartCalls();                 // 4. start calls for components created during the physics steps
        Enter(FramePhase.Update);
        RunHook(Hook.Update);            // 5. frame updates
        Enter(FramePhase.Routines);
        Scheduler.RunDue();              // 6. due routines, delayed and repeating calls
        Enter(FramePhase.Animation);
        Animate();                       // 7. animation controllers and their state behaviours
        Enter(FramePhase.LateUpdate);
        RunHook(Hook.LateUpdate);        // 8. late updates, then the frame is prepared and drawn
        PrepareAndRender();
        Enter(FramePhase.EndOfFrame);
        Scheduler.RunEndOfFrame();       // 9. routines waiting for the end of the frame
        Enter(FramePhase.Destruction);
        ApplyDestructionsAndLoads();     // 10. destructions requested this frame, then scene loads
        Enter(FramePhase.End);
    }

    /// <summary>Hears each part of every frame begin (benches and tests that look for time or garbage); null for none.</summary>
    public IFramePhaseMeter? PhaseMeter { get; set; }

    private void Enter(FramePhase phase) => PhaseMeter?.Enter(phase);

    private void AdvanceClocks(float realDelta)
    {
        var t = TimeState;
        float dt = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, t.MaxFrameTime) : 0f;
        t.FrameCount++;
        t._unscaledDelta = dt;
        t._unscaledTime += dt;
        t._delta = dt * t.Scale;
        t._gameTime += t._delta;
    }

    private void ReadInput()
    {
        float dt = TimeState.UnscaledDelta;
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (s, d) => s.ReadInput(d), dt);
    }

    private void RunPhysicsSteps()
    {
        var t = TimeState;
        double step = t.StepLength;
        while (t._fixedTime + step <= t._gameTime + 1e-9)
        {
            t._fixedTime += step;
            t._inPhysicsStep = true;
            try
            {
                float length = (float)step;
                Enter(FramePhase.StepInput);
                for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (s, d) => s.BeginPhysicsStep(d), length);   // 3a. input: edges since the last step
                Enter(FramePhase.StepComponents);
                RunHook(Hook.PhysicsStep);                                                                                      // 3b. components' physics steps
                Enter(FramePhase.StepAnimation);
                for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (s, d) => s.AnimatePhysicsStep(d), length); // 3c. per-step animation controllers
                Enter(FramePhase.Simulation);
                for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (s, d) => s.PhysicsStep(d), length);        // 3d. 2D, then 3D simulation, each with its contact callbacks
                Enter(FramePhase.StepRoutines);
                Scheduler.RunPhysicsWaits();                                                                                    // 3e. routines waiting for the next step
                _physicsSteps++;
            }
            finally
            {
                t._inPhysicsStep = false;
            }
        }
    }

    private void Animate()
    {
        float dt = TimeState.Delta;
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (s, d) => s.Animate(d), dt);
    }

    private void PrepareAndRender()
    {
        float dt = TimeState.Delta, udt = TimeState.UnscaledDelta;
        Enter(FramePhase.Prepare);
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try { s.LateFrame(dt, udt); }
            catch (Exception ex) { LogBook.Write(LogLevel.Error, $"{ex.GetType().Name} in {s.GetType().Name}: {ex.Message}"); }
        }
        Enter(FramePhase.Render);
        if (Renderer is not null)
        {
            try { Renderer.Render(this); }
            catch (Exception ex) { LogBook.Write(LogLevel.Error, $"{ex.GetType().Name} while drawing: {ex.Message}"); }
        }
    }

    private void ApplyDestructionsAndLoads()
    {
        for (int round = 0; round < 64 && _destroyQueue.Count > 0; round++)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++)
            {
                if (_destroyBatch[i] is SceneObject o) DestroyNow(o);
                else DestroyNow((Component)_destroyBatch[i]);
            }
        }
        _destroyBatch.Clear();
        if (Scenes.HasRequests)
        {
            Scenes.ApplyRequests();
            for (int i = 0; i < _systems.Count; i++) _systems[i].ScenesChanged();
        }
        if (_objectsDirty) CompactObjects();
    }

    // Before (loaded null) and after a load that replaces the open scenes.
    internal void NotifySceneChange(Scene? loaded)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                if (loaded is null) s.BeforeSceneChange();
                else s.AfterSceneChange(loaded);
            }
            catch (Exception ex) { LogBook.Write(LogLevel.Error, $"{ex.GetType().Name} in {s.GetType().Name}: {ex.Message}"); }
        }
    }

    private void Guard(WorldSystem s, Action<WorldSystem, float> call, float arg)
    {
        try { call(s, arg); }
        catch (Exception ex) { LogBook.Write(LogLevel.Error, $"{ex.GetType().Name} in {s.GetType().Name}: {ex.Message}"); }
    }

    private void RunHook(Hook hook)
    {
        var list = _hooks[(int)hook];
        list.Flush();
        var items = list.Items;
        int n = list.Count;
        int i = 0;
        // The try block sits outside the loops, which live in methods of their own so their index stays in a
        // register (a variable the handler reads is kept in memory); a fault resumes after the faulty component.
        // A slot holds a component only while it is live: going dormant empties it at once.
        while (i < n)
        {
            try
            {
                switch (hook)
                {
                    case Hook.Update: CallAll<UpdateCall>(items, i, n); break;
                    case Hook.PhysicsStep: CallAll<PhysicsStepCall>(items, i, n); break;
                    default: CallAll<LateUpdateCall>(items, i, n); break;
                }
                i = n;
            }
            catch (Exception ex)
            {
                ReportFault(items[_hookAt]!, hook switch { Hook.Update => "frame update", Hook.PhysicsStep => "physics step", _ => "late update" }, ex);
                i = _hookAt + 1;
            }
        }
    }

    private int _hookAt; // the slot being called, for the fault report

    // One loop for the three hooks: a struct type argument gets code of its own, so the call stays direct.
    private interface IHookCall { void Call(Component c); }

    private readonly struct UpdateCall : IHookCall { public void Call(Component c) => c.OnUpdate(); }

    private readonly struct PhysicsStepCall : IHookCall { public void Call(Component c) => c.OnPhysicsStep(); }

    private readonly struct LateUpdateCall : IHookCall { public void Call(Component c) => c.OnLateUpdate(); }

    private void CallAll<T>(Component?[] items, int from, int n) where T : struct, IHookCall
    {
        for (int k = from; k < n; k++)
        {
            var c = items[k];
            if (c is null) continue;
            _hookAt = k;
            default(T).Call(c);
        }
    }

    private void RunStartCalls()
    {
        if (_startQueue.Count == 0) return;
        (_startQueue, _startQueueNext) = (_startQueueNext, _startQueue);
        var batch = _startQueueNext;
        batch.Sort(static (a, b) => CallList.Key(a).CompareTo(CallList.Key(b)));
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c._inStartQueue = false;
            if (!c._live || c._started) continue;
            c._started = true;
            if (c.Info.HasStart)
            {
                try { c.OnStart(); } catch (Exception ex) { ReportFault(c, "start", ex); }
            }
            if (c._live) JoinHooks(c);
        }
        batch.Clear();
    }

    // ------------------------------------------------------------------------------------------------
    // Objects and components coming and going
    // ------------------------------------------------------------------------------------------------

    internal long NextSequence() => ++_sequence;

    /// <summary>Adds a detached object tree to the world, under <paramref name="parent"/> or as a root of the active
    /// scene; its set-up calls run now (or when the scene being loaded is complete), top down, in order.</summary>
    public SceneObject AddObject(SceneObject root, Transform? parent = null)
    {
        if (root._world is not null) throw new InvalidOperationException($"'{root.Name}' is already in a world.");
        if (root.Transform.Parent is not null && parent is null) throw new InvalidOperationException($"'{root.Name}' is not a root object.");
        var scene = parent?.SceneObject._scene ?? Scenes.Active ?? Scenes.CreateEmpty();
        if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
        Register(root, scene);
        root.RefreshActive();
        return root;
    }

    private void Register(SceneObject obj, Scene scene)
    {
        obj._world = this;
        obj._scene = scene;
        obj._sequence = NextSequence();
        _objects.Add(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i]._sequence = NextSequence();
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Register(children[i].SceneObject, scene);
    }

    internal void FinishSceneLoad(Scene scene)
    {
        scene.IsLoaded = true;
        _walk.Clear();
        foreach (var o in AllObjects) if (o._scene == scene && o.Transform.Parent is null) _walk.Add(o);
        for (int i = 0; i < _walk.Count; i++) _walk[i].RefreshActive();
        _walk.Clear();
    }

    /// <summary>Spawns a deep copy of <paramref name="template"/> at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Place(ObjectCopier.CopyTree(template), position, rotation, parent);

    /// <summary>Spawns a copy of <paramref name="template"/> that no code keeps a reference to, hence no result: once it
    /// has been destroyed, a later call for the same template may bring it back filled as a new copy instead of
    /// building one. Copies made by <see cref="Spawn(SceneObject, Vector3, Quaternion, Transform?)"/> are never reused.</summary>
    public void SpawnReusable(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = _spares.Take(template, _physicsSteps) is { } spare ? ObjectCopier.Refill(template, spare) : ObjectCopier.CopyTree(template, reusable: true);
        copy._template = template;
        Place(copy, position, rotation, null);
    }

    private SceneObject Place(SceneObject copy, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        var scene = parent?.SceneObject._scene ?? Scenes.Active ?? Scenes.CreateEmpty();
        Register(copy, scene);
        copy.RefreshActive();
        return copy;
    }

    /// <summary>Spawns a deep copy of <paramref name="template"/> under <paramref name="parent"/>, keeping its local values.</summary>
    public SceneObject SpawnUnder(SceneObject template, Transform parent)
    {
        var copy = ObjectCopier.CopyTree(template);
        copy.Transform.SetParent(parent, keepWorld: false);
        Register(copy, parent.SceneObject._scene ?? Scenes.Active ?? Scenes.CreateEmpty());
        copy.RefreshActive();
        return copy;
    }

    private readonly SpareCopies _spares = new();
    private long _physicsSteps;

    internal void ComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    internal void ObjectActiveChanged(SceneObject obj, bool active)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (active)
            {
                if (!obj.ActiveInHierarchy) break;
                Activate(c);
            }
            else
            {
                if (c._live) GoDormant(c);
                if (c._routines is { Count: > 0 }) Scheduler.StopAll(c);
            }
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || c._destroyed || !c._created) return;
        if (c.Enabled && !c._live) GoLive(c);
        else if (!c.Enabled && c._live) GoDormant(c);
    }

    private void Activate(Component c)
    {
        if (!c._created)
        {
            c._created = true;
            if (c.Info.HasCreated)
            {
                try { c.OnCreated(); } catch (Exception ex) { ReportFault(c, "creation", ex); }
            }
        }
        if (c.Enabled && !c._live && !c._destroyed && c.SceneObject.ActiveInHierarchy) GoLive(c);
    }

    private void GoLive(Component c)
    {
        c._live = true;
        if (c.Info.HasEnabled)
        {
            try { c.OnEnabled(); } catch (Exception ex) { ReportFault(c, "enable", ex); }
        }
        if (!c._live) return;
        if (!c._started)
        {
            if (!c._inStartQueue) { c._inStartQueue = true; _startQueue.Add(c); }
        }
        else JoinHooks(c);
    }

    private void GoDormant(Component c)
    {
        c._live = false;
        if (c._started) LeaveHooks(c);
        if (c.Info.HasDisabled)
        {
            try { c.OnDisabled(); } catch (Exception ex) { ReportFault(c, "disable", ex); }
        }
    }

    private void JoinHooks(Component c)
    {
        var has = c.Info.HasHook;
        for (int h = 0; h < has.Length; h++) if (has[h]) _hooks[h].Add(c);
    }

    private void LeaveHooks(Component c)
    {
        var has = c.Info.HasHook;
        for (int h = 0; h < has.Length; h++) if (has[h]) _hooks[h].Remove(c);
    }

    /// <summary>Requests destruction of an object (and its children) at the end of this frame, or after a delay in game time.
    /// It leaves the physics world at once but keeps its tag and fields until it is gone.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj._destroyed || obj.IsDestroyRequested) return;
        if (obj._world is null) { obj._destroyed = true; return; }
        if (delay > 0f) { Scheduler.ScheduleDestroy(obj, delay); return; }
        MarkDestroyRequested(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Requests destruction of a component at the end of this frame, or after a delay.</summary>
    public void Destroy(Component c, float delay = 0f)
    {
        if (c._destroyed || c.IsDestroyRequested) return;
        if (delay > 0f) { Scheduler.ScheduleDestroy(c, delay); return; }
        c.IsDestroyRequested = true;
        for (int i = 0; i < _systems.Count; i++) _systems[i].ComponentDestroyRequested(c);
        _destroyQueue.Add(c);
    }

    private void MarkDestroyRequested(SceneObject obj)
    {
        obj.IsDestroyRequested = true;
        for (int i = 0; i < _systems.Count; i++) _systems[i].ObjectDestroyRequested(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyRequested) continue;
            comps[i].IsDestroyRequested = true;
            for (int s = 0; s < _systems.Count; s++) _systems[s].ComponentDestroyRequested(comps[i]);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyRequested(children[i].SceneObject);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed) return;
        if (!obj.IsDestroyRequested) MarkDestroyRequested(obj);
        obj._dying = true;
        obj.RefreshActive(); // disable hooks for the whole subtree
        CallDestroyed(obj);
        obj.Transform.DetachFromParentSilently();
        MarkDestroyed(obj);
        _objectsDirty = true;
        if (obj._template is { } template && ObjectCopier.CanRefill(template, obj)) _spares.Put(template, obj, _physicsSteps);
    }

    private void CallDestroyed(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CallDestroyed(children[i].SceneObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c._created && c.Info.HasDestroyed)
            {
                try { c.OnDestroyed(); } catch (Exception ex) { ReportFault(c, "destruction", ex); }
            }
            Scheduler.Forget(c);
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj._destroyed = true;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) { comps[i]._destroyed = true; comps[i]._live = false; }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
    }

    private void DestroyNow(Component c)
    {
        if (c._destroyed) return;
        if (c._live) GoDormant(c);
        if (c._created && c.Info.HasDestroyed)
        {
            try { c.OnDestroyed(); } catch (Exception ex) { ReportFault(c, "destruction", ex); }
        }
        Scheduler.Forget(c);
        c._destroyed = true;
        c.SceneObject.RemoveComponentEntry(c);
    }

    internal void DestroySceneObjects(Scene scene)
    {
        _walk.Clear();
        foreach (var o in AllObjects) if (o._scene == scene && o.Transform.Parent is null && !o._destroyed) _walk.Add(o);
        for (int i = 0; i < _walk.Count; i++) DestroyNow(_walk[i]);
        _walk.Clear();
    }

    /// <summary>Keeps the root of <paramref name="obj"/>'s hierarchy alive when scenes change.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        SetScene(root.SceneObject, Scenes.Kept);
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj._scene = scene;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].SceneObject, scene);
    }

    private void CompactObjects()
    {
        _objects.RemoveAll(static o => o._destroyed);
        _objectsDirty = false;
    }

    // ------------------------------------------------------------------------------------------------
    // Contacts (raised by the physics systems)
    // ------------------------------------------------------------------------------------------------

    /// <summary>Tells every live component of <paramref name="obj"/> that a 3D trigger contact with <paramref name="other"/> began or ended.</summary>
    public void RaiseTrigger(SceneObject obj, Collider3D other, bool begin)
        => RaiseContact(obj, other, begin ? ContactHook.TriggerBegin : ContactHook.TriggerEnd);

    /// <summary>Tells every live component of <paramref name="obj"/> that a 3D collision began.</summary>
    public void RaiseCollision(SceneObject obj, Collision3D collision) => RaiseContact(obj, collision, ContactHook.CollisionBegin);

    /// <summary>Tells every live component of <paramref name="obj"/> that a 2D trigger contact began or ended.</summary>
    public void RaiseTrigger2D(SceneObject obj, Collider2D other, bool begin)
        => RaiseContact(obj, other, begin ? ContactHook.TriggerBegin2D : ContactHook.TriggerEnd2D);

    /// <summary>Tells every live component of <paramref name="obj"/> that a 2D collision began.</summary>
    public void RaiseCollision2D(SceneObject obj, Collision2D collision) => RaiseContact(obj, collision, ContactHook.CollisionBegin2D);

    private static readonly string[] ContactHookNames = { "trigger begin", "trigger end", "collision begin", "trigger begin", "trigger end", "collision begin" };

    // One loop for every kind of contact: only components that override the hook are called, each fault is logged
    // and the others still hear of the contact.
    private void RaiseContact(SceneObject obj, object arg, ContactHook hook)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._live || !c.Info.HasContact[(int)hook]) continue;
            try
            {
                switch (hook)
                {
                    case ContactHook.TriggerBegin: c.OnTriggerBegin((Collider3D)arg); break;
                    case ContactHook.TriggerEnd: c.OnTriggerEnd((Collider3D)arg); break;
                    case ContactHook.CollisionBegin: c.OnCollisionBegin((Collision3D)arg); break;
                    case ContactHook.TriggerBegin2D: c.OnTriggerBegin2D((Collider2D)arg); break;
                    case ContactHook.TriggerEnd2D: c.OnTriggerEnd2D((Collider2D)arg); break;
                    default: c.OnCollisionBegin2D((Collision2D)arg); break;
                }
            }
            catch (Exception ex) { ReportFault(c, ContactHookNames[(int)hook], ex); }
        }
    }

    // ------------------------------------------------------------------------------------------------
    // Systems, faults, finding
    // ------------------------------------------------------------------------------------------------

    /// <summary>Adds an engine subsystem.</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    /// <summary>The subsystem of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : WorldSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>The subsystem of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetOrAddSystem<T>() where T : WorldSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>Logs an exception that escaped game code as one error line naming the object, component and exception.</summary>
    public void ReportFault(Component c, string where, Exception ex)
    {
        string path = c.SceneObject is null ? "?" : c.SceneObject.Transform.Path;
        LogBook.Write(LogLevel.Error, $"{ex.GetType().Name} in '{path}' component '{c.GetType().Name}' ({where}): {ex.Message}");
    }

    internal void Invoke(Component owner, Action<Component> call, string operation)
    {
        try { call(owner); }
        catch (Exception ex) { ReportFault(owner, operation, ex); }
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var all = AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o._activeInHierarchy && !o.IsDestroyRequested && o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>The first active object with the tag, counting one whose destruction was requested this frame until it
    /// is gone (it still holds its tag and fields until the end of the frame), or null.</summary>
    public SceneObject? FindWithTagUntilGone(string tag)
    {
        var all = AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o._activeInHierarchy && !o._destroyed && o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Adds every active object with the tag to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        var all = AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o._activeInHierarchy && !o.IsDestroyRequested && o.Tag == tag) results.Add(o);
        }
    }

    /// <summary>An active object by name (or by a path of names from a root, "Canvas/Score"), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        int slash = name.IndexOf('/');
        var all = AllObjects;
        if (slash < 0)
        {
            for (int i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (o._activeInHierarchy && o.Name == name) return o;
            }
            return null;
        }
        string rootName = name[..slash], rest = name[(slash + 1)..];
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Transform.Parent is null && o._activeInHierarchy && o.Name == rootName)
            {
                var t = o.Transform.Find(rest);
                if (t is not null && t.SceneObject._activeInHierarchy) return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        var all = AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        var all = AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o._activeInHierarchy) o.GetComponents(results);
        }
    }

    /// <summary>Stops being the current world; its objects and components then answer as missing.</summary>
    public void Dispose()
    {
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (s, _) => s.WorldDisposing(), 0f);
        Scheduler.Clear();
        // Class-wide references (single instances) may outlive the world: they must not look alive afterwards.
        for (int i = 0; i < _objects.Count; i++) MarkDestroyed(_objects[i]);
        _objects.Clear();
        if (Current == this) Current = null;
    }
}
