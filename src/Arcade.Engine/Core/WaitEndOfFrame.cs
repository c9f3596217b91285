namespace Arcade.Engine;

/// <summary>Wait for the end of the current frame (after rendering).</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}
