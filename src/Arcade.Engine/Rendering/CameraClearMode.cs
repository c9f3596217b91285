namespace Arcade.Engine.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>Fill its viewport with the clear colour (and clear depth).</summary>
    Color,
    /// <summary>Clear only depth: draw over what earlier cameras drew.</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}
