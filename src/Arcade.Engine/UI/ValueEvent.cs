using System.Reflection;

namespace Arcade.Engine.UI;

/// <summary>An event that passes a value (a toggle's state, a slider's value, a text input's text) to its listeners and
/// to its editor-set targets. A target operation taking one argument of the value's type gets the value; a binding
/// with a constant argument gets that instead; an operation without arguments is just called.</summary>
public sealed class ValueEvent<T>
{
    /// <summary>The editor-set targets, called in order before the code listeners.</summary>
    public List<EventBinding> bindings = new();

    [RuntimeOnly] private List<Action<T>>? _listeners;
    [RuntimeOnly] private Dictionary<EventBinding, (Component? Target, MethodInfo? Method, bool PassValue)>? _resolved;

    /// <summary>Adds a listener called after the bound targets.</summary>
    public void AddListener(Action<T> listener) => (_listeners ??= new List<Action<T>>()).Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);

    /// <summary>Removes every listener added in code (the bindings stay).</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Number of code listeners.</summary>
    public int ListenerCount => _listeners?.Count ?? 0;

    /// <summary>Calls every bound target and then every listener with <paramref name="value"/>. Faults are logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        for (int i = 0; i < bindings.Count; i++) CallBinding(bindings[i], value);
        if (_listeners is null || _listeners.Count == 0) return;
        var snapshot = _listeners.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception ex) { Log.Error($"{ex.GetType().Name} in an event listener: {ex.Message}"); }
        }
    }

    private void CallBinding(EventBinding b, T value)
    {
        if (b.target is null || !b.target.IsAlive)
        {
            Log.Error($"Event target for '{b.component}.{b.operation}' is missing.");
            return;
        }
        _resolved ??= new Dictionary<EventBinding, (Component?, MethodInfo?, bool)>();
        if (!_resolved.TryGetValue(b, out var r) || r.Target is null || !r.Target.IsAlive)
        {
            Component? comp = null;
            var comps = b.target.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.GetType().Name == b.component || c.GetType().FullName == b.component) { comp = c; break; }
            }
            MethodInfo? method = null;
            bool pass = false;
            if (comp is not null)
            {
                if (b.argument is not null) method = OperationBinder.Find(comp.GetType(), b.operation, b.argument.GetType());
                else
                {
                    method = OperationBinder.Find(comp.GetType(), b.operation, typeof(T));
                    pass = method is not null;
                    method ??= OperationBinder.Find(comp.GetType(), b.operation, null);
                }
            }
            r = (comp, method, pass);
            _resolved[b] = r;
        }
        if (r.Target is null || r.Method is null)
        {
            Log.Error($"'{b.target.Name}' has no operation '{b.component}.{b.operation}' to call.");
            return;
        }
        try
        {
            object?[]? args = b.argument is not null ? new[] { b.argument } : r.PassValue ? new object?[] { value } : null;
            r.Method.Invoke(r.Target, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            b.target.World?.ReportFault(r.Target, b.operation, ex.InnerException);
        }
    }
}
