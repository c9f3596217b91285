namespace Arcade.Engine.Rendering;

/// <summary>A multiplier over a particle's life (0 at birth, 1 at death): straight from <see cref="start"/> to
/// <see cref="end"/>, or through <see cref="middle"/> at <see cref="middleTime"/> when that lies strictly between 0 and 1.</summary>
public struct LifeCurve
{
    /// <summary>Value at birth.</summary>
    public float start;
    /// <summary>Optional middle key (used when <see cref="middleTime"/> is strictly between 0 and 1).</summary>
    public float middle;
    /// <summary>Value at death.</summary>
    public float end;
    /// <summary>Where the middle key sits, 0..1; 0 means no middle key.</summary>
    public float middleTime;

    /// <summary>A straight line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public LifeCurve(float start, float end)
    {
        this.start = start;
        this.end = end;
    }

    /// <summary>Three keys: <paramref name="start"/>, <paramref name="middle"/> at <paramref name="middleTime"/>, <paramref name="end"/>.</summary>
    public LifeCurve(float start, float middle, float middleTime, float end) : this(start, end)
    {
        this.middle = middle;
        this.middleTime = middleTime;
    }

    /// <summary>The same value all life long.</summary>
    public static LifeCurve Constant(float value) => new(value, value);

    /// <summary>The value at life fraction <paramref name="t"/> (clamped to 0..1).</summary>
    public readonly float Evaluate(float t)
    {
        t = FloatMath.Clamp01(t);
        if (middleTime > 0f && middleTime < 1f)
        {
            return t < middleTime
                ? start + (middle - start) * (t / middleTime)
                : middle + (end - middle) * ((t - middleTime) / (1f - middleTime));
        }
        return start + (end - start) * t;
    }
}
