using Arcade.Engine;

namespace Arcade.Game.Frontend;

/// <summary>The quit command of the menus.</summary>
public class ApplicationManager : Component
{
    /// <summary>Asks the platform to quit the application.</summary>
    public void Quit() => App.Quit();
}
