namespace Arcade.Engine.UI;

/// <summary>How a canvas turns its reference resolution into a scale for the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>Scale with the screen, following its width, its height or a blend (<see cref="Canvas.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The largest scale at which the whole reference resolution fits on the screen.</summary>
    Fit,
}
