using System.Numerics;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Engine.Animation;

/// <summary>The animation state machine of one object. It plays <see cref="definition"/> (shared by every copy) with
/// its own parameters, layer states and state behaviour instances, updating once per frame or once per physics step
/// (<see cref="updateMode"/>). Each update of a layer, in this order:
/// <list type="number">
/// <item>a jump requested by <see cref="Play(string, int, float)"/> is carried out (or the default state is entered on the
/// first update);</item>
/// <item>the current state's time advances, and the destination's during a transition; clip events that are passed fire;</item>
/// <item>a transition whose duration has run out ends: the destination becomes current, the source is left;</item>
/// <item>transitions are checked (from any state first, then the current state's, in order; while a transition runs only
/// when it can be interrupted) and the first that holds begins, consuming the triggers it tests;</item>
/// <item>the current state's after-entry or each-update hook runs when no transition is running.</item>
/// </list>
/// Then the shown clips write the sprite and curves (a transition shows its destination from its halfway point).
/// <para>Hook order. An instant transition runs, in one update: the source's before-exit (if its after-entry ran), the
/// source's on-leaving, the destination's on-entering and after-entry. A transition with a duration runs the source's
/// before-exit and the destination's on-entering when it begins, nothing while it runs, and the source's on-leaving and
/// the destination's after-entry in the update it ends. During on-leaving the layer already has its new current state;
/// during before-exit <see cref="GetNextStateInfo"/> tells where the layer is going.</para>
/// <para>Deactivating the object resets the controller: it starts again from the default states with the parameters'
/// starting values, and no hooks run for the states it was in.</para></summary>
public sealed class AnimationController : Component
{
    /// <summary>The controller definition played (shared by copies).</summary>
    public AnimationControllerDefinition? definition;

    /// <summary>Once per frame or once per physics step.</summary>
    public AnimationUpdateMode updateMode = AnimationUpdateMode.Frame;

    /// <summary>Multiplies the time of every update.</summary>
    public float speed = 1f;

    private AnimationControllerDefinition? _built;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private AnimationLayerState[] _layers = Array.Empty<AnimationLayerState>();
    private readonly Dictionary<AnimationCurveBinding, Transform?> _curveTargets = new(ReferenceEqualityComparer.Instance);
    private HashSet<int>? _reported;
    private SpriteRenderer? _renderer;
    private UiImage? _image;
    private bool _updating, _resetPending, _noDefinitionReported;
    internal int _systemIndex = -1;

    /// <summary>The stable hash that addresses parameters, states and tags by name (the same in every run).</summary>
    public static int NameToHash(string name) => AnimationHash.Of(name);

    /// <summary>Number of layers (0 without a definition).</summary>
    public int LayerCount
    {
        get
        {
            EnsureBuilt();
            return _layers.Length;
        }
    }

    // ------------------------------------------------------------------------------------------------
    // Parameters
    // ------------------------------------------------------------------------------------------------

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires or it is reset.</summary>
    public void SetTrigger(int hash)
    {
        int i = Param(hash, AnimationParameterType.Trigger, null);
        if (i >= 0) _bools[i] = true;
    }

    /// <summary>Sets the trigger named <paramref name="name"/>.</summary>
    public void SetTrigger(string name)
    {
        int i = Param(AnimationHash.Of(name), AnimationParameterType.Trigger, name);
        if (i >= 0) _bools[i] = true;
    }

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(int hash)
    {
        int i = Param(hash, AnimationParameterType.Trigger, null);
        if (i >= 0) _bools[i] = false;
    }

    /// <summary>Clears the trigger named <paramref name="name"/>.</summary>
    public void ResetTrigger(string name)
    {
        int i = Param(AnimationHash.Of(name), AnimationParameterType.Trigger, name);
        if (i >= 0) _bools[i] = false;
    }

    /// <summary>Whether a trigger is set.</summary>
    public bool IsTriggerSet(int hash)
    {
        int i = Param(hash, AnimationParameterType.Trigger, null);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(int hash, bool value)
    {
        int i = Param(hash, AnimationParameterType.Bool, null);
        if (i >= 0) _bools[i] = value;
    }

    /// <summary>Sets the bool parameter named <paramref name="name"/>.</summary>
    public void SetBool(string name, bool value)
    {
        int i = Param(AnimationHash.Of(name), AnimationParameterType.Bool, name);
        if (i >= 0) _bools[i] = value;
    }

    /// <summary>A bool parameter's value (false when there is no such parameter).</summary>
    public bool GetBool(int hash)
    {
        int i = Param(hash, AnimationParameterType.Bool, null);
        return i >= 0 && _bools[i];
    }

    /// <summary>The value of the bool parameter named <paramref name="name"/>.</summary>
    public bool GetBool(string name)
    {
        int i = Param(AnimationHash.Of(name), AnimationParameterType.Bool, name);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(int hash, float value)
    {
        int i = Param(hash, AnimationParameterType.Float, null);
        if (i >= 0) _floats[i] = value;
    }

    /// <summary>Sets the float parameter named <paramref name="name"/>.</summary>
    public void SetFloat(string name, float value)
    {
        int i = Param(AnimationHash.Of(name), AnimationParameterType.Float, name);
        if (i >= 0) _floats[i] = value;
    }

    /// <summary>A float parameter's value (0 when there is no such parameter).</summary>
    public float GetFloat(int hash)
    {
        int i = Param(hash, AnimationParameterType.Float, null);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>The value of the float parameter named <paramref name="name"/>.</summary>
    public float GetFloat(string name)
    {
        int i = Param(AnimationHash.Of(name), AnimationParameterType.Float, name);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(int hash, int value)
    {
        int i = Param(hash, AnimationParameterType.Int, null);
        if (i >= 0) _ints[i] = value;
    }

    /// <summary>Sets the int parameter named <paramref name="name"/>.</summary>
    public void SetInteger(string name, int value)
    {
        int i = Param(AnimationHash.Of(name), AnimationParameterType.Int, name);
        if (i >= 0) _ints[i] = value;
    }

    /// <summary>An int parameter's value (0 when there is no such parameter).</summary>
    public int GetInteger(int hash)
    {
        int i = Param(hash, AnimationParameterType.Int, null);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>The value of the int parameter named <paramref name="name"/>.</summary>
    public int GetInteger(string name)
    {
        int i = Param(AnimationHash.Of(name), AnimationParameterType.Int, name);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>True when the definition has a parameter addressed by <paramref name="hash"/>.</summary>
    public bool HasParameter(int hash)
    {
        EnsureBuilt();
        return _built?.FindParameter(hash) is not null;
    }

    // A missing or mistyped parameter is reported once per controller, not every step it is set.
    private int Param(int hash, AnimationParameterType type, string? name)
    {
        EnsureBuilt();
        if (_built is null)
        {
            if (!_noDefinitionReported)
            {
                _noDefinitionReported = true;
                Log.Error($"Animation controller on '{SceneObject?.Name}' has no controller definition.");
            }
            return -1;
        }
        var p = _built.FindParameter(hash);
        if (p is not null && p.Type == type) return p.Index;
        _reported ??= new HashSet<int>();
        if (_reported.Add(hash))
        {
            string what = name is null ? $"hash {hash}" : $"'{name}'";
            Log.Error(p is null
                ? $"Animation controller '{_built.Name}' on '{SceneObject?.Name}' has no parameter {what}."
                : $"Animation controller '{_built.Name}' on '{SceneObject?.Name}': parameter '{p.Name}' is a {Describe(p.Type)}, not a {Describe(type)}.");
        }
        return -1;
    }

    private static string Describe(AnimationParameterType t) => t switch
    {
        AnimationParameterType.Float => "float",
        AnimationParameterType.Int => "int",
        AnimationParameterType.Bool => "bool",
        _ => "trigger",
    };

    // ------------------------------------------------------------------------------------------------
    // States
    // ------------------------------------------------------------------------------------------------

    /// <summary>The current state of <paramref name="layer"/>: during a transition, its source. Before the first update it
    /// is the state the layer will start in, at time 0; without a definition or layer it is the "no state" value.</summary>
    public StateInfo GetCurrentStateInfo(int layer)
    {
        var l = Layer(layer);
        if (l is null) return default;
        if (!l.Started)
        {
            var first = l.Pending ?? l.Definition.DefaultState;
            return new StateInfo(first, l.Pending is not null ? l.PendingNormalizedTime : 0f);
        }
        return l.Current is null ? default : InfoOf(l.Current, l.Time);
    }

    /// <summary>The state a running transition of <paramref name="layer"/> goes to (or the target of the jump being
    /// carried out), else the "no state" value.</summary>
    public StateInfo GetNextStateInfo(int layer)
    {
        var l = Layer(layer);
        return l?.Next is null ? default : InfoOf(l.Next, l.NextTime);
    }

    /// <summary>Whether a transition is running on <paramref name="layer"/>.</summary>
    public bool IsInTransition(int layer) => Layer(layer)?.Transition is not null;

    /// <summary>The running transition of <paramref name="layer"/>, or null.</summary>
    public AnimationTransition? GetTransition(int layer) => Layer(layer)?.Transition;

    /// <summary>True when <paramref name="layer"/> has a state named <paramref name="stateName"/> (short name or full path).</summary>
    public bool HasState(int layer, string stateName) => Layer(layer)?.Definition.FindState(stateName) is not null;

    /// <summary>True when <paramref name="layer"/> has a state whose short name or full path hashes to <paramref name="stateHash"/>.</summary>
    public bool HasState(int layer, int stateHash) => Layer(layer)?.Definition.FindState(stateHash) is not null;

    /// <summary>True when the current state of <paramref name="layer"/> is named <paramref name="stateName"/>
    /// (short name or full path).</summary>
    public bool IsInState(int layer, string stateName) => GetCurrentStateInfo(layer).IsName(stateName);

    /// <summary>True when <paramref name="layer"/> has the state; otherwise logs the missing-state error and answers false.</summary>
    public bool RequireState(int layer, string stateName)
    {
        if (HasState(layer, stateName)) return true;
        LogMissingState(layer, $"'{stateName}'");
        return false;
    }

    /// <summary>The index of the layer named <paramref name="name"/>, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        EnsureBuilt();
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].Definition.Name == name) return i;
        return -1;
    }

    /// <summary>Jumps <paramref name="layer"/> straight to the state named <paramref name="stateName"/> at
    /// <paramref name="normalizedTime"/>, at the layer's next update: a running transition is dropped, the state being
    /// left gets its before-exit (if its after-entry ran) and on-leaving hooks, then the target its on-entering hook.
    /// Jumping to the current state enters it again. A missing state logs an error and changes nothing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var l = Layer(layer);
        var s = l?.Definition.FindState(stateName);
        if (s is null)
        {
            LogMissingState(layer, $"'{stateName}'");
            return;
        }
        l!.Pending = s;
        l.PendingNormalizedTime = normalizedTime;
    }

    /// <summary>Jumps to the state whose short name or full path hashes to <paramref name="stateHash"/>; see <see cref="Play(string, int, float)"/>.</summary>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        var l = Layer(layer);
        var s = l?.Definition.FindState(stateHash);
        if (s is null)
        {
            LogMissingState(layer, $"with hash {stateHash}");
            return;
        }
        l!.Pending = s;
        l.PendingNormalizedTime = normalizedTime;
    }

    private void LogMissingState(int layer, string what)
    {
        EnsureBuilt();
        string name = _built?.Name ?? "(none)";
        Log.Error((uint)layer < (uint)_layers.Length
            ? $"Animation controller '{name}' on '{SceneObject?.Name}' has no state {what} on layer {layer}."
            : $"Animation controller '{name}' on '{SceneObject?.Name}' has no layer {layer} (looking for the state {what}).");
    }

    // ------------------------------------------------------------------------------------------------
    // State behaviours
    // ------------------------------------------------------------------------------------------------

    /// <summary>Links every state behaviour of this controller that works on <typeparamref name="TComponent"/> to
    /// <paramref name="component"/>. Linking again replaces the link (a pooled object re-links on every wake-up).</summary>
    public void LinkBehaviours<TComponent>(TComponent component) where TComponent : class
    {
        ArgumentNullException.ThrowIfNull(component);
        EnsureBuilt();
        for (int l = 0; l < _layers.Length; l++)
        {
            var perState = _layers[l].Behaviours;
            for (int s = 0; s < perState.Length; s++)
            {
                var list = perState[s];
                for (int i = 0; i < list.Length; i++)
                    if (list[i] is LinkedStateBehaviour<TComponent> linked) linked.Link(component);
            }
        }
    }

    /// <summary>The first state behaviour instance of type <typeparamref name="T"/>, or null.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        EnsureBuilt();
        for (int l = 0; l < _layers.Length; l++)
            foreach (var list in _layers[l].Behaviours)
                foreach (var b in list)
                    if (b is T t) return t;
        return null;
    }

    /// <summary>Adds every state behaviour instance of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetBehaviours<T>(List<T> results) where T : StateBehaviour
    {
        EnsureBuilt();
        for (int l = 0; l < _layers.Length; l++)
            foreach (var list in _layers[l].Behaviours)
                foreach (var b in list)
                    if (b is T t) results.Add(t);
    }

    // ------------------------------------------------------------------------------------------------
    // Life
    // ------------------------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected internal override void OnEnabled() => (SceneObject.World ?? World.RequireCurrent()).GetOrAddSystem<AnimationSystem>().Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled()
    {
        (SceneObject.World ?? World.Current)?.GetSystem<AnimationSystem>()?.Remove(this);
        if (_updating) _resetPending = true;
        else ResetPlay();
    }

    private void ResetPlay()
    {
        _resetPending = false;
        if (_built is null) return;
        for (int i = 0; i < _layers.Length; i++) _layers[i].Reset();
        ResetParameters(_built);
    }

    private void ResetParameters(AnimationControllerDefinition def)
    {
        var ps = def.Parameters;
        for (int i = 0; i < ps.Length; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _ints[i] = ps[i].DefaultInt;
            _bools[i] = ps[i].Type == AnimationParameterType.Bool && ps[i].DefaultBool;
        }
    }

    private void EnsureBuilt()
    {
        if (ReferenceEquals(_built, definition)) return;
        _built = definition;
        _curveTargets.Clear();
        _reported = null;
        if (definition is null)
        {
            _layers = Array.Empty<AnimationLayerState>();
            return;
        }
        int n = definition.Parameters.Length;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        ResetParameters(definition);
        var layers = definition.Layers;
        _layers = new AnimationLayerState[layers.Length];
        var made = new List<StateBehaviour>();
        for (int l = 0; l < layers.Length; l++)
        {
            var states = layers[l].States;
            var perState = new StateBehaviour[states.Length][];
            for (int s = 0; s < states.Length; s++)
            {
                made.Clear();
                foreach (var bd in states[s].Behaviours)
                {
                    var b = bd.Create();
                    if (b is null) continue;
                    b.Controller = this;
                    b.State = states[s];
                    made.Add(b);
                }
                perState[s] = made.Count == 0 ? Array.Empty<StateBehaviour>() : made.ToArray();
                // Clip events find their operations now, with the controller, not at their first firing in play
                // (an enemy's first attack), where finding one compiles a call.
                var clip = states[s].Clip;
                if (clip is not null)
                {
                    for (int e = 0; e < clip.Events.Length; e++) clip.Events[e].Prepare(SceneObject);
                }
            }
            _layers[l] = new AnimationLayerState(layers[l], perState);
        }
    }

    private AnimationLayerState? Layer(int layer)
    {
        EnsureBuilt();
        return (uint)layer < (uint)_layers.Length ? _layers[layer] : null;
    }

    private static StateInfo InfoOf(AnimationStateDefinition s, double time) => new(s, (float)(time / s.Length));

    private bool Running => _live && !_resetPending;

    // ------------------------------------------------------------------------------------------------
    // The update
    // ------------------------------------------------------------------------------------------------

    /// <summary>One update of every layer by <paramref name="dt"/> seconds (before <see cref="speed"/>). The animation
    /// system calls it; tests and tools may too.</summary>
    internal void Tick(float dt)
    {
        EnsureBuilt();
        if (_built is null || !_live) return;
        _updating = true;
        try
        {
            double step = Math.Max(0.0, (double)dt * speed);
            for (int i = 0; i < _layers.Length && Running; i++) UpdateLayer(_layers[i], i, step);
            if (Running) ApplyClips();
        }
        finally
        {
            _updating = false;
            if (_resetPending) ResetPlay();
        }
    }

    private void UpdateLayer(AnimationLayerState l, int index, double step)
    {
        // 1. Jumps, or the first entry.
        if (!l.Started)
        {
            l.Started = true;
            var first = l.Pending ?? l.Definition.DefaultState;
            double t = l.Pending is not null ? l.PendingNormalizedTime * (double)first.Length : 0.0;
            l.Pending = null;
            l.SetCurrent(first, t);
            if (!Hook(HookKind.Entering, l, first, l.Time, index)) return;
        }
        else if (l.Pending is not null && !Jump(l, index)) return;

        // 2. Time passes; the clip events passed fire.
        var cur = l.Current!;
        l.PrevTime = l.Time;
        l.Time += step * cur.Speed;
        l.AdvancedFresh = l.CurrentFresh;
        l.CurrentFresh = false;
        if (!FireEvents(cur, l.PrevTime, l.Time, l.AdvancedFresh)) return;
        if (l.Transition is not null)
        {
            var next = l.Next!;
            l.NextPrevTime = l.NextTime;
            l.NextTime += step * next.Speed;
            bool fresh = l.NextFresh;
            l.NextFresh = false;
            l.Elapsed += step;
            if (!FireEvents(next, l.NextPrevTime, l.NextTime, fresh)) return;

            // 3. A transition whose time is up ends.
            if (l.Transition is not null && l.Elapsed >= l.Transition.Duration - 1e-9)
            {
                var source = l.Current!;
                double sourceTime = l.Time;
                var dest = l.Next!;
                l.Transition = null;
                l.Next = null;
                l.SetCurrent(dest, l.NextTime);
                l.PrevTime = l.NextPrevTime;
                l.CurrentFresh = false;
                l.AdvancedFresh = fresh;
                if (!Hook(HookKind.Leaving, l, source, sourceTime, index)) return;
            }
        }

        // 4. Transitions.
        if (l.Transition is null || l.Transition.CanBeInterrupted)
        {
            var t = FindTransition(l);
            if (t is not null && !Begin(l, t, index)) return;
        }

        // 5. The current state's own update.
        if (l.Transition is null && l.Current is { } now)
        {
            if (!l.AfterEntryDone)
            {
                l.AfterEntryDone = true;
                Hook(HookKind.AfterEntry, l, now, l.Time, index);
            }
            else Hook(HookKind.EachUpdate, l, now, l.Time, index);
        }
    }

    private bool Jump(AnimationLayerState l, int index)
    {
        var target = l.Pending!;
        double targetTime = l.PendingNormalizedTime * (double)target.Length;
        l.Pending = null;
        var old = l.Current!;
        double oldTime = l.Time;
        var abandoned = l.Transition is not null ? l.Next : null;
        double abandonedTime = l.NextTime;
        // The target shows as the next state while the state being left says goodbye.
        l.Transition = null;
        l.Next = target;
        l.NextTime = targetTime;
        if (l.AfterEntryDone && !l.BeforeExitDone)
        {
            l.BeforeExitDone = true;
            if (!Hook(HookKind.BeforeExit, l, old, oldTime, index)) return false;
        }
        l.Next = null;
        l.SetCurrent(target, targetTime);
        if (!Hook(HookKind.Leaving, l, old, oldTime, index)) return false;
        if (abandoned is not null && !Hook(HookKind.Leaving, l, abandoned, abandonedTime, index)) return false;
        return Hook(HookKind.Entering, l, target, targetTime, index);
    }

    private AnimationTransition? FindTransition(AnimationLayerState l)
    {
        var running = l.Transition;
        var any = l.Definition.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (ReferenceEquals(t, running)) continue;
            if (!t.CanTransitionToSelf && (ReferenceEquals(t.Destination, l.Current) || ReferenceEquals(t.Destination, l.Next))) continue;
            if (Holds(t, l)) return t;
        }
        var own = l.Current!.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (ReferenceEquals(t, running)) continue;
            if (Holds(t, l)) return t;
        }
        return null;
    }

    private bool Holds(AnimationTransition t, AnimationLayerState l)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, l)) return false;
        var cs = t.Conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            var c = cs[i];
            int p = c.Parameter.Index;
            bool ok = c.Kind switch
            {
                AnimationConditionKind.IsTrue or AnimationConditionKind.Triggered => _bools[p],
                AnimationConditionKind.IsFalse => !_bools[p],
                AnimationConditionKind.Greater => c.Parameter.Type == AnimationParameterType.Int ? _ints[p] > c.Threshold : _floats[p] > c.Threshold,
                AnimationConditionKind.Less => c.Parameter.Type == AnimationParameterType.Int ? _ints[p] < c.Threshold : _floats[p] < c.Threshold,
                AnimationConditionKind.EqualTo => _ints[p] == c.Value,
                _ => _ints[p] != c.Value,
            };
            if (!ok) return false;
        }
        return true;
    }

    private static bool ExitTimeReached(float exitTime, AnimationLayerState l)
    {
        var s = l.Current!;
        double len = s.Length;
        double now = l.Time / len + 1e-6;
        if (exitTime >= 1f || !s.Loop) return now >= exitTime;
        // On a looping state an exit time below 1 comes round once per loop: the update must pass it.
        double prev = l.PrevTime / len + 1e-6;
        double k = Math.Floor(now - exitTime);
        if (k < 0) return false;
        double at = k + exitTime;
        return l.AdvancedFresh ? at >= prev : at > prev;
    }

    private bool Begin(AnimationLayerState l, AnimationTransition t, int index)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Length; i++)
            if (cs[i].Kind == AnimationConditionKind.Triggered) _bools[cs[i].Parameter.Index] = false;

        var dest = t.Destination;
        double destTime = t.Offset * (double)dest.Length;
        var abandoned = l.Transition is not null ? l.Next : null;
        double abandonedTime = l.NextTime;
        var source = l.Current!;
        double sourceTime = l.Time;

        l.Transition = t;
        l.Next = dest;
        l.NextTime = l.NextPrevTime = destTime;
        l.NextFresh = true;
        l.Elapsed = 0;
        if (abandoned is null && l.AfterEntryDone && !l.BeforeExitDone)
        {
            l.BeforeExitDone = true;
            if (!Hook(HookKind.BeforeExit, l, source, sourceTime, index)) return false;
        }
        if (abandoned is not null && !Hook(HookKind.Leaving, l, abandoned, abandonedTime, index)) return false;
        if (t.Duration > 0f) return Hook(HookKind.Entering, l, dest, destTime, index);

        l.Transition = null;
        l.Next = null;
        l.SetCurrent(dest, destTime);
        if (!Hook(HookKind.Leaving, l, source, sourceTime, index)) return false;
        return Hook(HookKind.Entering, l, dest, destTime, index);
    }

    private enum HookKind { Entering, AfterEntry, EachUpdate, BeforeExit, Leaving }

    // False when the controller stopped running during the calls (its object was hidden, say): the update ends there.
    private bool Hook(HookKind kind, AnimationLayerState l, AnimationStateDefinition state, double time, int layer)
    {
        var list = l.Behaviours[state.Index];
        if (list.Length == 0) return Running;
        var info = InfoOf(state, time);
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (!b.IsReady) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Entering: b.OnEntering(this, info, layer); break;
                    case HookKind.AfterEntry: b.OnAfterEntry(this, info, layer); break;
                    case HookKind.EachUpdate: b.OnEachUpdate(this, info, layer); break;
                    case HookKind.BeforeExit: b.OnBeforeExit(this, info, layer); break;
                    default: b.OnLeaving(this, info, layer); break;
                }
            }
            catch (Exception ex)
            {
                SceneObject.World?.ReportFault(this, $"state behaviour '{b.GetType().Name}' of state '{state.FullPath}', {HookName(kind)}", ex);
            }
            if (!Running) return false;
        }
        return true;
    }

    private static string HookName(HookKind kind) => kind switch
    {
        HookKind.Entering => "on entering",
        HookKind.AfterEntry => "after entry",
        HookKind.EachUpdate => "each update",
        HookKind.BeforeExit => "before exit",
        _ => "on leaving",
    };

    // ------------------------------------------------------------------------------------------------
    // Clips
    // ------------------------------------------------------------------------------------------------

    private bool FireEvents(AnimationStateDefinition state, double from, double to, bool includeStart)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Length == 0) return true;
        if (to < from || (to == from && !includeStart)) return true;
        var events = clip.Events;
        double len = clip.Length;
        if (!state.Loop || len <= 0)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double at = EventTime(events[i]);
                if ((includeStart ? at >= from : at > from) && at <= to)
                {
                    events[i].Fire(SceneObject, clip);
                    if (!Running) return false;
                }
            }
            return true;
        }
        long first = (long)Math.Floor(from / len), last = (long)Math.Floor((to + EventTolerance) / len);
        // A huge step would loop the clip many times over; every pass still fires, up to a sane bound.
        if (last - first > 1000) first = last - 1000;
        for (long k = first; k <= last; k++)
        {
            double origin = k * len;
            for (int i = 0; i < events.Length; i++)
            {
                double at = Math.Max(0.0, origin + events[i].Time - EventTolerance);
                if ((includeStart ? at >= from : at > from) && at <= to)
                {
                    events[i].Fire(SceneObject, clip);
                    if (!Running) return false;
                }
            }
        }
        return true;
    }

    // Events count as reached a hair early, so that time summed from frame-length steps lands on the event's frame.
    private const double EventTolerance = 1e-6;

    private static double EventTime(AnimationEvent e) => Math.Max(0.0, e.Time - EventTolerance);

    private void ApplyClips()
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var shown = l.Shown(out double time);
            var clip = shown?.Clip;
            if (clip is null) continue;
            if (clip.FrameCount > 0)
            {
                if (_renderer is null || !_renderer.IsAlive) _renderer = SceneObject.GetComponent<SpriteRenderer>();
                // Without a sprite renderer the frames go to an interface image (animated icons in a HUD).
                if (_renderer is null && (_image is null || !_image.IsAlive)) _image = SceneObject.GetComponent<UiImage>();
                if (_renderer is not null || _image is not null)
                {
                    var sprite = clip.SpriteAt(clip.FrameAt(time, shown!.Loop));
                    if (sprite is not null)
                    {
                        if (_renderer is not null) _renderer.sprite = sprite;
                        else _image!.sprite = sprite;
                    }
                }
            }
            var curves = clip.Curves;
            if (curves.Length == 0) continue;
            double len = clip.Length;
            float local = (float)(shown!.Loop && len > 0 ? time - Math.Floor(time / len) * len : Math.Min(time, Math.Max(len, 0)));
            for (int c = 0; c < curves.Length; c++) ApplyCurve(curves[c], local);
        }
    }

    private static void SetChannel(ref Color color, AnimationCurveTarget channel, float v)
    {
        switch (channel)
        {
            case AnimationCurveTarget.ColorRed: color.r = v; break;
            case AnimationCurveTarget.ColorGreen: color.g = v; break;
            case AnimationCurveTarget.ColorBlue: color.b = v; break;
            default: color.a = v; break;
        }
    }

    private void ApplyCurve(AnimationCurveBinding binding, float time)
    {
        if (!_curveTargets.TryGetValue(binding, out var target))
        {
            target = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
            _curveTargets[binding] = target;
            if (target is null) Log.Error($"Animation controller '{_built?.Name}' on '{SceneObject.Name}': no child '{binding.Path}' for a curve.");
        }
        if (target is null) return;
        float v = binding.Curve.Evaluate(time);
        switch (binding.Target)
        {
            case AnimationCurveTarget.PositionX: { var p = target.LocalPosition; p.X = v; target.LocalPosition = p; break; }
            case AnimationCurveTarget.PositionY: { var p = target.LocalPosition; p.Y = v; target.LocalPosition = p; break; }
            case AnimationCurveTarget.PositionZ: { var p = target.LocalPosition; p.Z = v; target.LocalPosition = p; break; }
            case AnimationCurveTarget.ScaleX: { var s = target.LocalScale; s.X = v; target.LocalScale = s; break; }
            case AnimationCurveTarget.ScaleY: { var s = target.LocalScale; s.Y = v; target.LocalScale = s; break; }
            case AnimationCurveTarget.ScaleZ: { var s = target.LocalScale; s.Z = v; target.LocalScale = s; break; }
            case AnimationCurveTarget.RotationZ: target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * (MathF.PI / 180f)); break;
            default:
            {
                var r = target.SceneObject.GetComponent<SpriteRenderer>();
                if (r is not null) SetChannel(ref r.color, binding.Target, v);
                else if (target.SceneObject.GetComponent<UiImage>() is { } image) SetChannel(ref image.color, binding.Target, v);
                break;
            }
        }
    }
}
