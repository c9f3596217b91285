using System.Runtime.InteropServices;

namespace Arcade.Engine.Rendering;

/// <summary>The live components of one kind. Walk it by index (or as a span) each frame; it never allocates while
/// walking. Order is not kept when components leave: sort by the components' draw keys (sorting order, then
/// <c>DrawSequence</c>) for a stable drawing order.</summary>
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
        var m = (IRenderListMember)item;
        int i = m.RenderListIndex;
        if (i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item)) return;
        m.RenderListIndex = _items.Count;
        m.DrawSequence = RenderRegistry.NextDrawSequence();
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        var m = (IRenderListMember)item;
        int i = m.RenderListIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            ((IRenderListMember)moved).RenderListIndex = i;
        }
        _items.RemoveAt(last);
        m.RenderListIndex = -1;
    }
}
