namespace Arcade.Engine.Animation;

/// <summary>A snapshot of a layer's state: which state it is (names and tag as hashes) and how far it has played.
/// The default value stands for "no state" (<see cref="IsValid"/> false).</summary>
public readonly struct StateInfo
{
    /// <summary>Hash of the state's short name.</summary>
    public readonly int shortNameHash;

    /// <summary>Hash of the state's full path ("Layer.State").</summary>
    public readonly int fullPathHash;

    /// <summary>Hash of the state's tag.</summary>
    public readonly int tagHash;

    /// <summary>Time in the state as passes of its clip: 0.5 is halfway through the first pass, 2.25 a quarter into the
    /// third. It keeps growing past 1 whether the state loops or holds.</summary>
    public readonly float normalizedTime;

    /// <summary>Seconds of one pass at speed 1.</summary>
    public readonly float length;

    /// <summary>The state's speed multiplier.</summary>
    public readonly float speed;

    /// <summary>Whether the state loops.</summary>
    public readonly bool loop;

    internal StateInfo(AnimationStateDefinition state, float normalizedTime)
    {
        State = state;
        shortNameHash = state.ShortNameHash;
        fullPathHash = state.FullPathHash;
        tagHash = state.TagHash;
        this.normalizedTime = normalizedTime;
        length = state.Length;
        speed = state.Speed;
        loop = state.Loop;
    }

    /// <summary>The state's definition, or null for "no state".</summary>
    public AnimationStateDefinition? State { get; }

    /// <summary>False for the "no state" value (no definition, or the layer has not started).</summary>
    public bool IsValid => State is not null;

    /// <summary>The short name, or "" for "no state".</summary>
    public string Name => State?.Name ?? "";

    /// <summary>True when <paramref name="name"/> is the state's short name or full path.</summary>
    public bool IsName(string name)
    {
        if (State is null) return false;
        int h = AnimationHash.Of(name);
        return h == shortNameHash || h == fullPathHash;
    }

    /// <summary>True when the state carries the tag <paramref name="tag"/>.</summary>
    public bool IsTag(string tag) => State is not null && AnimationHash.Of(tag) == tagHash;

    /// <inheritdoc/>
    public override string ToString() => State is null ? "(no state)" : $"{State.FullPath} @ {normalizedTime:0.###}";
}
