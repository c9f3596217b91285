namespace Arcade.Engine.Rendering;

/// <summary>The kind of a light.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward, like the sun; position and range do not matter.</summary>
    Directional,
    /// <summary>Shines in all directions from its position, fading out at its range.</summary>
    Point,
    /// <summary>A cone along its forward, from its position, fading out at its range.</summary>
    Spot,
    /// <summary>Lights everything evenly from no direction.</summary>
    Ambient,
}
