namespace Arcade.Engine;

/// <summary>An event with editor-set targets (<see cref="bindings"/>) and listeners added in code; user-interface
/// controls raise one when clicked. Targets that are missing or lack the operation are reported once as an error line
/// and skipped. Raising it allocates nothing.</summary>
public sealed class BoundEvent
{
    private static readonly Type[] Arguments = [];

    /// <summary>The editor-set targets, called in order before the code listeners.</summary>
    public List<EventBinding> bindings = new();

    [RuntimeOnly] private EventListeners<Action> _listeners;

    /// <summary>Adds a listener called after the bound targets.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener added in code (the bindings stay).</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Number of code listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every bound target and then every listener. Faults are logged and the rest still run.</summary>
    public void Invoke()
    {
        var list = bindings;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!EventTargets.Prepare(b, Arguments, out var target)) continue;
            try
            {
                if (b.ResolvedKind == EventCallKind.Constant) ((Action<Component, object?>)b.ResolvedCall!)(target, b.argument);
                else ((Action<Component>)b.ResolvedCall!)(target);
            }
            catch (Exception ex) { EventTargets.Fault(b, target, ex); }
        }
        var listeners = _listeners.Snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception ex) { EventListeners<Action>.Fault(ex); }
        }
    }
}
