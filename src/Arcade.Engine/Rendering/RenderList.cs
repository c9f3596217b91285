using System.Runtime.InteropServices;

namespace Arcade.Engine.Rendering;

/// <summary>The live components of one kind, in the order they became enabled. Walk it by index each frame;
/// it never allocates while walking.</summary>
public sealed class RenderList<T> where T : Component
{
    private readonly List<T> _items = [];

    /// <summary>How many are live.</summary>
    public int Count => _items.Count;

    /// <summary>The live component at <paramref name="index"/>.</summary>
    public T this[int index] => _items[index];

    /// <summary>The live components as a span; do not enable or disable components while holding it.</summary>
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(_items);

    internal void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    // Keeps the order, so equal sorting orders draw in a stable order from frame to frame.
    internal void Remove(T item) => _items.Remove(item);

    internal void Clear() => _items.Clear();
}
