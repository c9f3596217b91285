using System.Reflection;

namespace Arcade.Engine;

/// <summary>An event with editor-set targets (<see cref="bindings"/>) and listeners added in code; user-interface
/// controls raise one when clicked or changed. Targets that are missing or lack the operation are reported once
/// as an error line and skipped.</summary>
public sealed class BoundEvent
{
    /// <summary>The editor-set targets, called in order before the code listeners.</summary>
    public List<EventBinding> bindings = new();

    [RuntimeOnly] private List<Action>? _listeners;
    [RuntimeOnly] private Dictionary<EventBinding, (Component? Target, MethodInfo? Method)>? _resolved;

    /// <summary>Adds a listener called after the bound targets.</summary>
    public void AddListener(Action listener) => (_listeners ??= new List<Action>()).Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    /// <summary>Removes every listener added in code (the bindings stay).</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Number of code listeners.</summary>
    public int ListenerCount => _listeners?.Count ?? 0;

    /// <summary>Calls every bound target and then every listener. Faults are logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < bindings.Count; i++) CallBinding(bindings[i]);
        if (_listeners is null) return;
        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try { listener(); }
            catch (Exception ex) { Log.Error($"{ex.GetType().Name} in an event listener: {ex.Message}"); }
        }
    }

    private void CallBinding(EventBinding b)
    {
        if (b.target is null || !b.target.IsAlive)
        {
            Log.Error($"Event target for '{b.component}.{b.operation}' is missing.");
            return;
        }
        _resolved ??= new Dictionary<EventBinding, (Component?, MethodInfo?)>();
        if (!_resolved.TryGetValue(b, out var r) || r.Target is null || !r.Target.IsAlive)
        {
            Component? comp = null;
            foreach (var c in b.target.Components)
            {
                if (c.GetType().Name == b.component || c.GetType().FullName == b.component) { comp = c; break; }
            }
            var method = comp is null ? null : OperationBinder.Find(comp.GetType(), b.operation, b.argument?.GetType());
            r = (comp, method);
            _resolved[b] = r;
        }
        if (r.Target is null || r.Method is null)
        {
            Log.Error($"'{b.target.Name}' has no operation '{b.component}.{b.operation}' to call.");
            return;
        }
        try
        {
            r.Method.Invoke(r.Target, b.argument is null ? null : new[] { b.argument });
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            b.target.World?.ReportFault(r.Target, b.operation, ex.InnerException);
        }
    }
}
