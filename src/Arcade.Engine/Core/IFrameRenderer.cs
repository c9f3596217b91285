namespace Arcade.Engine;

/// <summary>Draws a frame of the world (the desktop window); headless worlds have none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the current state of <paramref name="world"/>.</summary>
    void Render(World world);
}
