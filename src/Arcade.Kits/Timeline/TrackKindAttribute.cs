namespace Arcade.Kits.Timeline;

/// <summary>Names the track kind a <see cref="TrackMixer"/> mixes, the record type its clips carry (null for kinds
/// whose clips carry none) and whether a track of the kind must be bound to a scene object.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TrackKindAttribute(string kind, Type? behaviour, bool needsTarget = true) : Attribute
{
    /// <summary>The kind, as timeline files write it.</summary>
    public string Kind { get; } = kind;

    /// <summary>The record type of the kind's clips.</summary>
    public Type? Behaviour { get; } = behaviour;

    /// <summary>Whether tracks of the kind name a target.</summary>
    public bool NeedsTarget { get; } = needsTarget;

    /// <summary>The component the target must carry, for the content check (null: any object).</summary>
    public Type? Component { get; init; }
}
