using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>A time-dilation clip: the global time scale it asks for.</summary>
public class TimeDilationBehaviour : PlayableBehaviour
{
    public float timeScale = 1f;
}
