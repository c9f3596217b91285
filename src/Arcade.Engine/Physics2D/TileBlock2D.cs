namespace Arcade.Engine.Physics2D;

/// <summary>A rectangle of solid tile cells: the lower-left cell and the size in cells.</summary>
public readonly record struct TileBlock2D(int X, int Y, int Width, int Height);
