namespace Arcade.Engine;

/// <summary>An event that passes two values (say, who dealt the damage and who took it) to its editor-set targets
/// (<see cref="bindings"/>) and to listeners added in code. A target operation whose two parameters take a
/// <typeparamref name="T1"/> and a <typeparamref name="T2"/> gets both; a binding with a constant argument gets that
/// instead; an operation without parameters is just called. Raising it allocates nothing.</summary>
public class BoundEvent<T1, T2>
{
    private static readonly Type[] Arguments = [typeof(T1), typeof(T2)];

    /// <summary>The editor-set targets, called in order before the code listeners.</summary>
    public List<EventBinding> bindings = new();

    [RuntimeOnly] private EventListeners<Action<T1, T2>> _listeners;

    /// <summary>Adds a listener called after the bound targets.</summary>
    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener added in code (the bindings stay).</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Number of code listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every bound target and then every listener with <paramref name="first"/> and
    /// <paramref name="second"/>. Faults are logged and the rest still run.</summary>
    public void Invoke(T1 first, T2 second)
    {
        var list = bindings;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!EventTargets.Prepare(b, Arguments, out var target)) continue;
            try
            {
                switch (b.ResolvedKind)
                {
                    case EventCallKind.PassArguments: ((Action<Component, T1, T2>)b.ResolvedCall!)(target, first, second); break;
                    case EventCallKind.Constant: ((Action<Component, object?>)b.ResolvedCall!)(target, b.argument); break;
                    default: ((Action<Component>)b.ResolvedCall!)(target); break;
                }
            }
            catch (Exception ex) { EventTargets.Fault(b, target, ex); }
        }
        var listeners = _listeners.Snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](first, second); }
            catch (Exception ex) { EventListeners<Action<T1, T2>>.Fault(ex); }
        }
    }
}
