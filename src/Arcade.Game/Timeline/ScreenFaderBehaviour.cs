using Arcade.Engine.Rendering;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>A fader clip: the colour of the full-screen fader image.</summary>
public class ScreenFaderBehaviour : PlayableBehaviour
{
    public Color color = Color.Black;
}
