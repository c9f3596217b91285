namespace Arcade.Engine.Animation;

/// <summary>One parameter of an animation controller definition: its name, the stable hash that addresses it, its kind
/// and the value a controller starts with.</summary>
public sealed class AnimationParameter
{
    internal AnimationParameter(string name, AnimationParameterType type, int index)
    {
        Name = name;
        Hash = AnimationHash.Of(name);
        Type = type;
        Index = index;
    }

    /// <summary>The name as written in the file.</summary>
    public string Name { get; }

    /// <summary><see cref="AnimationHash.Of"/> of <see cref="Name"/>.</summary>
    public int Hash { get; }

    /// <summary>The kind of value.</summary>
    public AnimationParameterType Type { get; }

    /// <summary>Position in the definition's parameter list.</summary>
    public int Index { get; }

    /// <summary>Starting value of a float parameter.</summary>
    public float DefaultFloat { get; internal set; }

    /// <summary>Starting value of an int parameter.</summary>
    public int DefaultInt { get; internal set; }

    /// <summary>Starting value of a bool parameter (triggers always start unset).</summary>
    public bool DefaultBool { get; internal set; }
}
