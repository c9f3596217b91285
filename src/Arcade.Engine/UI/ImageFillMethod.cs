namespace Arcade.Engine.UI;

/// <summary>How much of an image is drawn for its fill fraction.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fraction.</summary>
    None,
    /// <summary>A strip from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A strip from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie slice round the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}
