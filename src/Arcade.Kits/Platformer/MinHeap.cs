namespace Arcade.Kits.Platformer;

/// <summary>The kit's priority queue: a binary min-heap ordered by the elements' own comparison, <see cref="First"/>
/// being the smallest. Among equal elements the order is the heap's, not the order of insertion. <see cref="Push"/>
/// and <see cref="Pop"/> take the queue's own lock; reading is left to the owner's thread.
/// <para>Not the runtime's <c>PriorityQueue</c>: that one is a four-way heap with separate priorities, which orders
/// equal elements differently and cannot be read by storage index, and the effects depend on both.</para></summary>
public sealed class MinHeap<T> where T : IComparable<T>
{
    private readonly object _gate = new();
    private T[] _items;
    private int _count;

    /// <summary>An empty queue with room for <paramref name="capacity"/> elements before it grows.</summary>
    public MinHeap(int capacity = 16) => _items = new T[Math.Max(1, capacity)];

    /// <summary>True when the queue holds nothing.</summary>
    public bool Empty => _count == 0;

    /// <summary>Number of elements.</summary>
    public int Count => _count;

    /// <summary>The element at <paramref name="index"/> in storage order (index 0 is the smallest).</summary>
    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The smallest element, without removing it.</summary>
    public T First => _count > 0 ? _items[0] : throw new InvalidOperationException("The queue is empty.");

    /// <summary>Adds <paramref name="item"/>.</summary>
    public void Push(T item)
    {
        lock (_gate)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            int i = _count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (item.CompareTo(_items[parent]) >= 0) break;
                _items[i] = _items[parent];
                i = parent;
            }
            _items[i] = item;
        }
    }

    /// <summary>Removes and returns the smallest element.</summary>
    public T Pop()
    {
        lock (_gate)
        {
            if (_count == 0) throw new InvalidOperationException("The queue is empty.");
            var top = _items[0];
            var last = _items[--_count];
            _items[_count] = default!;
            if (_count > 0) SiftDown(last);
            return top;
        }
    }

    /// <summary>Removes every element.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_items, 0, _count);
            _count = 0;
        }
    }

    private void SiftDown(T item)
    {
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _items[child + 1].CompareTo(_items[child]) < 0) child++;
            if (item.CompareTo(_items[child]) <= 0) break;
            _items[i] = _items[child];
            i = child;
        }
        _items[i] = item;
    }
}
