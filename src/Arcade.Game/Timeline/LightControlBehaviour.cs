using Arcade.Engine.Rendering;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>A light clip: the colour, intensity, bounce intensity and range it gives the bound light.</summary>
public class LightControlBehaviour : PlayableBehaviour
{
    public Color color = Color.White;
    public float intensity = 1f;
    public float bounceIntensity = 1f;
    public float range = 10f;
}
