namespace Arcade.Engine.Rendering;

/// <summary>A value picked uniformly between <see cref="min"/> and <see cref="max"/> (equal ends give a constant).</summary>
public struct FloatRange
{
    /// <summary>Lowest value.</summary>
    public float min;
    /// <summary>Highest value.</summary>
    public float max;

    /// <summary>A range from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A range that always gives <paramref name="value"/>.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>A value from the range.</summary>
    public readonly float Pick(RandomSource random) => min == max ? min : random.Range(min, max);
}
