namespace Arcade.Engine;

/// <summary>What the game may change about the window it is shown in; headless worlds have none.</summary>
public interface IDisplayControl
{
    /// <summary>Whether the game fills the screen.</summary>
    bool Fullscreen { get; set; }
}
