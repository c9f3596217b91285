namespace Arcade.Engine;

/// <summary>Float helpers with the game's exact semantics.</summary>
public static class FloatMath
{
    /// <summary>The smallest positive float.</summary>
    public const float SmallestPositive = float.Epsilon;

    /// <summary>Approximate equality: a difference below a millionth of the larger magnitude, or below eight times
    /// the smallest positive float, counts as equal (so only tiny magnitudes equal 0).</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), SmallestPositive * 8f);

    /// <summary>Moves <paramref name="value"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float value, float target, float maxDelta)
        => MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;

    /// <summary>Clamps to 0..1.</summary>
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Linear interpolation with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Degrees to radians factor.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Radians to degrees factor.</summary>
    public const float Rad2Deg = 180f / MathF.PI;
}
