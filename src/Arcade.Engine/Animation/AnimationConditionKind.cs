namespace Arcade.Engine.Animation;

/// <summary>What a transition condition tests.</summary>
public enum AnimationConditionKind
{
    /// <summary>A bool parameter is true.</summary>
    IsTrue,
    /// <summary>A bool parameter is false.</summary>
    IsFalse,
    /// <summary>A float or int parameter is greater than the threshold.</summary>
    Greater,
    /// <summary>A float or int parameter is less than the threshold.</summary>
    Less,
    /// <summary>An int parameter equals the value.</summary>
    EqualTo,
    /// <summary>An int parameter differs from the value.</summary>
    NotEqualTo,
    /// <summary>A trigger is set; firing the transition consumes it.</summary>
    Triggered,
}
