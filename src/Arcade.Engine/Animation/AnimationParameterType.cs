namespace Arcade.Engine.Animation;

/// <summary>The kinds of value an animation controller parameter holds.</summary>
public enum AnimationParameterType
{
    /// <summary>A 32-bit float.</summary>
    Float,
    /// <summary>A 32-bit signed integer.</summary>
    Int,
    /// <summary>True or false.</summary>
    Bool,
    /// <summary>A flag that stays set until a transition that tests it fires, or until it is reset.</summary>
    Trigger,
}
