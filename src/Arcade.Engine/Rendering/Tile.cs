namespace Arcade.Engine.Rendering;

/// <summary>One kind of tile a tilemap places in its cells: its picture and whether it blocks movement.
/// Tiles are shared: every cell showing grass holds the same tile, so tiles compare by reference.</summary>
public sealed class Tile : ISharedAsset
{
    /// <summary>A tile showing <paramref name="sprite"/>.</summary>
    public Tile(string name, Sprite? sprite, bool solid = true)
    {
        Name = name;
        Sprite = sprite;
        Solid = solid;
    }

    /// <summary>The tile's name (surface sounds and effects are chosen by tile).</summary>
    public string Name { get; }

    /// <summary>The picture drawn in the cell; nothing is drawn when null (an invisible wall).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>True when the tile's cell is part of the level's solid geometry.</summary>
    public bool Solid { get; set; }

    /// <summary>Tint multiplied with the sprite and the tilemap colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
