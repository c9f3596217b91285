namespace Arcade.Engine.Rendering;

/// <summary>A colour over a particle's life (0 at birth, 1 at death): from <see cref="start"/> to <see cref="end"/>,
/// or through <see cref="middle"/> at <see cref="middleTime"/> when that lies strictly between 0 and 1.</summary>
public struct LifeGradient
{
    /// <summary>Colour at birth.</summary>
    public Color start;
    /// <summary>Optional middle key (used when <see cref="middleTime"/> is strictly between 0 and 1).</summary>
    public Color middle;
    /// <summary>Colour at death.</summary>
    public Color end;
    /// <summary>Where the middle key sits, 0..1; 0 means no middle key.</summary>
    public float middleTime;

    /// <summary>A blend from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public LifeGradient(Color start, Color end)
    {
        this.start = start;
        this.end = end;
    }

    /// <summary>Three keys: <paramref name="start"/>, <paramref name="middle"/> at <paramref name="middleTime"/>, <paramref name="end"/>.</summary>
    public LifeGradient(Color start, Color middle, float middleTime, Color end) : this(start, end)
    {
        this.middle = middle;
        this.middleTime = middleTime;
    }

    /// <summary>The same colour all life long.</summary>
    public static LifeGradient Constant(Color color) => new(color, color);

    /// <summary>The colour at life fraction <paramref name="t"/> (clamped to 0..1).</summary>
    public readonly Color Evaluate(float t)
    {
        t = FloatMath.Clamp01(t);
        if (middleTime > 0f && middleTime < 1f)
        {
            return t < middleTime
                ? Color.Lerp(start, middle, t / middleTime)
                : Color.Lerp(middle, end, (t - middleTime) / (1f - middleTime));
        }
        return Color.Lerp(start, end, t);
    }
}
