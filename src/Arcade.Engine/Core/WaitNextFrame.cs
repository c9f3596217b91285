namespace Arcade.Engine;

/// <summary>Wait for the next frame (yielding null does the same).</summary>
public sealed class WaitNextFrame
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitNextFrame Instance = new();
}
