using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Platformer.Effects;

/// <summary>A delayed effect request, ordered by its start time.</summary>
public struct PendingVFX : IComparable<PendingVFX>
{
    /// <summary>The effect to play.</summary>
    public VFX vfx;

    /// <summary>Where to play it.</summary>
    public Vector3 position;

    /// <summary>Game time at which it starts.</summary>
    public float startAt;

    /// <summary>Play it mirrored horizontally.</summary>
    public bool flip;

    /// <summary>Transform to follow while it plays, or none.</summary>
    public Transform? parent;

    /// <summary>Tile that may select a variant, or none.</summary>
    public Tile? tileOverride;

    /// <summary>-1, 0 or 1 as this request starts before, with or after <paramref name="other"/>.</summary>
    public readonly int CompareTo(PendingVFX other) => startAt.CompareTo(other.startAt);
}
