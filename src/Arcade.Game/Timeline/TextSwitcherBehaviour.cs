using Arcade.Engine.Rendering;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>A text clip: the colour, size and content of the bound text element.</summary>
public class TextSwitcherBehaviour : PlayableBehaviour
{
    public Color color = Color.White;
    public int fontSize = 14;
    public string? text;
}
