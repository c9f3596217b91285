namespace Arcade.Engine;

/// <summary>Components that receive one kind of call, kept in call order (call-order attribute, then creation).
/// Additions wait in a pending list until the next <see cref="Flush"/>, removals leave holes that a flush compacts,
/// so callbacks may add or remove components while the list is being walked.</summary>
internal sealed class CallList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private readonly List<Component> _pending = new();
    private bool _holes;

    public int Count => _count;

    public Component? this[int index] => _items[index];

    /// <summary>The backing array; valid up to <see cref="Count"/> until the next flush.</summary>
    public Component?[] Items => _items;

    public static long Key(Component c) => ((long)(c.Info.CallOrder + 0x8000) << 47) | c._sequence;

    public void Add(Component c) => _pending.Add(c);

    public void Remove(Component c)
    {
        int p = _pending.IndexOf(c);
        if (p >= 0) { _pending.RemoveAt(p); return; }
        int i = IndexOf(c);
        if (i >= 0) { _items[i] = null; _holes = true; }
    }

    public void Flush()
    {
        if (_holes)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                if (_items[r] is { } c) _items[w++] = c;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = false;
        }
        if (_pending.Count == 0) return;
        if (_count + _pending.Count > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + _pending.Count));
        for (int k = 0; k < _pending.Count; k++)
        {
            var c = _pending[k];
            long key = Key(c);
            if (_count == 0 || Key(_items[_count - 1]!) < key)
            {
                _items[_count++] = c;
                continue;
            }
            int at = LowerBound(key);
            Array.Copy(_items, at, _items, at + 1, _count - at);
            _items[at] = c;
            _count++;
        }
        _pending.Clear();
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _pending.Clear();
        _holes = false;
    }

    private int IndexOf(Component c)
    {
        // Holes make binary search unreliable, so search by key and then scan the neighbourhood.
        long key = Key(c);
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _items[mid];
            if (m is null)
            {
                for (int i = lo; i <= hi; i++) if (ReferenceEquals(_items[i], c)) return i;
                return -1;
            }
            long mk = Key(m);
            if (mk == key) return ReferenceEquals(m, c) ? mid : -1;
            if (mk < key) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    private int LowerBound(long key)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Key(_items[mid]!) < key) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
