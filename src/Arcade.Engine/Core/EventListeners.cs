namespace Arcade.Engine;

/// <summary>The code listeners of an event, copied on write: adding and removing allocate, raising walks a stable array,
/// so a listener that adds or removes listeners does not disturb the call in progress.</summary>
internal struct EventListeners<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? _items;

    public readonly int Count => _items?.Length ?? 0;

    public readonly TDelegate[] Snapshot => _items ?? [];

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = _items ?? [];
        var items = new TDelegate[old.Length + 1];
        old.CopyTo(items, 0);
        items[^1] = listener;
        _items = items;
    }

    public void Remove(TDelegate listener)
    {
        var old = _items;
        if (old is null) return;
        // The last one added goes first, as a delegate's own removal does.
        int i = Array.LastIndexOf(old, listener);
        if (i < 0) return;
        var items = new TDelegate[old.Length - 1];
        Array.Copy(old, items, i);
        Array.Copy(old, i + 1, items, i, old.Length - i - 1);
        _items = items;
    }

    public void Clear() => _items = null;

    public static void Fault(Exception ex) => Log.Error($"{ex.GetType().Name} in an event listener: {ex.Message}");
}
