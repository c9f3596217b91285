namespace Arcade.Engine.Rendering;

/// <summary>The column and row of a tilemap cell; (0, 0) is the bottom-left cell and rows count upwards.</summary>
public readonly record struct TileCell(int X, int Y);
