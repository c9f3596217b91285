namespace Arcade.Engine.Animation;

/// <summary>One state of a layer: its names and tag (with their hashes), the clip it plays, how fast and whether it
/// loops, the state behaviours every controller instance creates for it, and the transitions out of it.</summary>
public sealed class AnimationStateDefinition
{
    internal AnimationStateDefinition(AnimationLayerDefinition layer, int index, string name, string tag)
    {
        Layer = layer;
        Index = index;
        Name = name;
        Tag = tag;
        FullPath = layer.Name + "." + name;
        ShortNameHash = AnimationHash.Of(name);
        FullPathHash = AnimationHash.Of(FullPath);
        TagHash = AnimationHash.Of(tag);
    }

    /// <summary>The layer the state belongs to.</summary>
    public AnimationLayerDefinition Layer { get; }

    /// <summary>Position in the layer's state list.</summary>
    public int Index { get; }

    /// <summary>The short name ("Run").</summary>
    public string Name { get; }

    /// <summary>The layer's name, a dot and the short name ("Base.Run").</summary>
    public string FullPath { get; }

    /// <summary>The tag ("" when none).</summary>
    public string Tag { get; }

    /// <summary>Hash of <see cref="Name"/>.</summary>
    public int ShortNameHash { get; }

    /// <summary>Hash of <see cref="FullPath"/>.</summary>
    public int FullPathHash { get; }

    /// <summary>Hash of <see cref="Tag"/>.</summary>
    public int TagHash { get; }

    /// <summary>The clip played, or null for a state that only holds behaviours.</summary>
    public AnimationClip? Clip { get; internal set; }

    /// <summary>Playback speed multiplier (0 or more).</summary>
    public float Speed { get; internal set; } = 1f;

    /// <summary>Whether the state's time wraps at the end of the clip; otherwise it holds the last frame.</summary>
    public bool Loop { get; internal set; }

    /// <summary>Seconds of one pass at speed 1: the clip's length, or 1 without a clip.</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    /// <summary>The state behaviours attached, in order.</summary>
    public StateBehaviourDefinition[] Behaviours { get; internal set; } = Array.Empty<StateBehaviourDefinition>();

    /// <summary>The transitions out of the state, in the order they are checked.</summary>
    public AnimationTransition[] Transitions { get; internal set; } = Array.Empty<AnimationTransition>();

    /// <inheritdoc/>
    public override string ToString() => FullPath;
}
