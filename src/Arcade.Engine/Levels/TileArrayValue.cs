using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Levels;

/// <summary>The cells of a tilemap layer: a fresh copy each build, since cells change at run time.</summary>
internal sealed class TileArrayValue(Tile?[] cells) : ValuePlan
{
    public override object? Make(BuildContext ctx) => cells.Clone();
}
