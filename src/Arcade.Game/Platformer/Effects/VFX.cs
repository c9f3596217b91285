using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Pools;

namespace Arcade.Game.Platformer.Effects;

/// <summary>One configured effect: its template (whose name is the effect's name), how long an instance plays, and
/// its per-tile variants. The controller fills the pools when it is created.</summary>
public sealed class VFX
{
    /// <summary>What an instance is spawned from; its name is the effect's name.</summary>
    public SceneObject? template;

    /// <summary>Seconds an instance plays before it goes back to sleep.</summary>
    public float lifetime = 1f;

    /// <summary>Per-tile variants.</summary>
    public VFXOverride[] vfxOverride = Array.Empty<VFXOverride>();

    /// <summary>Instances of <see cref="template"/>.</summary>
    [RuntimeOnly] public EffectPool? pool;

    /// <summary>One pool per variant tile.</summary>
    [RuntimeOnly] public Dictionary<Tile, EffectPool>? vfxOverrideDictionnary;

    /// <summary>One pool per variant surface.</summary>
    [RuntimeOnly] public Dictionary<string, EffectPool>? vfxSurfaceOverrides;

    /// <summary>The pool to take an instance from for <paramref name="tileOverride"/>: a variant's when one answers for
    /// the tile (a mirrored copy counts as its original) or its surface, else the effect's own.</summary>
    public EffectPool? PoolFor(Tile? tileOverride)
    {
        if (tileOverride is null) return pool;
        var tile = tileOverride.Unflipped;
        if (vfxOverrideDictionnary is not null && vfxOverrideDictionnary.TryGetValue(tile, out var byTile)) return byTile;
        if (vfxSurfaceOverrides is not null && tile.Surface is { Length: > 0 } surface && vfxSurfaceOverrides.TryGetValue(surface, out var bySurface)) return bySurface;
        return pool;
    }
}
