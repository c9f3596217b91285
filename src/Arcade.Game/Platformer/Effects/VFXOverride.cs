using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Platformer.Effects;

/// <summary>A per-tile variant of an effect: when an effect is asked for <see cref="tile"/> (or for any tile whose
/// surface is <see cref="surface"/>, as level tiles carry it), <see cref="template"/> plays instead.</summary>
public sealed class VFXOverride
{
    /// <summary>The tile this variant answers for, or none.</summary>
    public Tile? tile;

    /// <summary>The surface this variant answers for ("grass", "stone", "wood"), or empty. Level tiles are made when a
    /// level loads, so templates name them by surface.</summary>
    public string surface = "";

    /// <summary>What the variant is spawned from.</summary>
    public SceneObject? template;
}
