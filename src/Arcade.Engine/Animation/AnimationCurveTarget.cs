namespace Arcade.Engine.Animation;

/// <summary>What a clip's curve drives on its object (or on a child named by the curve's path).</summary>
public enum AnimationCurveTarget
{
    /// <summary>Local position x.</summary>
    PositionX,
    /// <summary>Local position y.</summary>
    PositionY,
    /// <summary>Local position z.</summary>
    PositionZ,
    /// <summary>Local scale x.</summary>
    ScaleX,
    /// <summary>Local scale y.</summary>
    ScaleY,
    /// <summary>Local scale z.</summary>
    ScaleZ,
    /// <summary>Local rotation about z, in degrees (the local rotation becomes that rotation alone).</summary>
    RotationZ,
    /// <summary>Alpha of the colour of the sprite renderer (or, without one, the interface image).</summary>
    ColorAlpha,
    /// <summary>Red of the colour of the sprite renderer (or, without one, the interface image).</summary>
    ColorRed,
    /// <summary>Green of the colour of the sprite renderer (or the interface image).</summary>
    ColorGreen,
    /// <summary>Blue of the colour of the sprite renderer (or the interface image).</summary>
    ColorBlue,
}
