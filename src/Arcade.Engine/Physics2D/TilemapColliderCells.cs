namespace Arcade.Engine.Physics2D;

/// <summary>Which cells of a tilemap a <see cref="TilemapCollider2D"/> is made of.</summary>
public enum TilemapColliderCells
{
    /// <summary>Cells whose tile is solid (and not one-way): walls and floors, merged into rectangles.</summary>
    Solid,
    /// <summary>Cells whose tile is one-way: platforms, merged along rows only. Put a <see cref="OneWayPlatform2D"/>
    /// on the collider's object.</summary>
    OneWay,
}
