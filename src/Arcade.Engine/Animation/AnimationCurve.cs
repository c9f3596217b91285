namespace Arcade.Engine.Animation;

/// <summary>A value over clip time given by keys, linear between them (or held until the next key when
/// <see cref="Stepped"/>), and flat before the first and after the last key.</summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>A curve through the keys; <paramref name="times"/> must rise and match <paramref name="values"/> in length.</summary>
    public AnimationCurve(float[] times, float[] values, bool stepped = false)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("A curve needs one value per key and at least one key.");
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException("Key times must rise.");
        _times = times;
        _values = values;
        Stepped = stepped;
    }

    /// <summary>Whether each key's value holds until the next key.</summary>
    public bool Stepped { get; }

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Length;

    /// <summary>Time of the last key.</summary>
    public float EndTime => _times[^1];

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public float Evaluate(float time)
    {
        var t = _times;
        if (time <= t[0]) return _values[0];
        int last = t.Length - 1;
        if (time >= t[last]) return _values[last];
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        if (Stepped) return _values[lo];
        float f = (time - t[lo]) / (t[hi] - t[lo]);
        return _values[lo] + (_values[hi] - _values[lo]) * f;
    }
}
