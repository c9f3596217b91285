namespace Arcade.Engine.Animation;

/// <summary>One condition of a transition: a parameter, a test and the value it is tested against.</summary>
public sealed class AnimationCondition
{
    internal AnimationCondition(AnimationParameter parameter, AnimationConditionKind kind, float threshold, int value)
    {
        Parameter = parameter;
        Kind = kind;
        Threshold = threshold;
        Value = value;
    }

    /// <summary>The parameter tested.</summary>
    public AnimationParameter Parameter { get; }

    /// <summary>The test.</summary>
    public AnimationConditionKind Kind { get; }

    /// <summary>Threshold of <see cref="AnimationConditionKind.Greater"/> and <see cref="AnimationConditionKind.Less"/>.</summary>
    public float Threshold { get; }

    /// <summary>Value of <see cref="AnimationConditionKind.EqualTo"/> and <see cref="AnimationConditionKind.NotEqualTo"/>.</summary>
    public int Value { get; }
}
