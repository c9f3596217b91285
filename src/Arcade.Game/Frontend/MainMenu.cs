using Arcade.Engine;

namespace Arcade.Game.Frontend;

/// <summary>Menu commands that step to the neighbouring scenes of the build list.</summary>
public class MainMenu : Component
{
    /// <summary>Loads the next scene in build order at normal speed.</summary>
    public void PlayGame()
    {
        Scenes.Load(Scenes.ActiveIndex + 1);
        Clock.Scale = 1f;
    }

    /// <summary>Steps back to the previous scene in build order at normal speed (the application keeps running).</summary>
    public void QuitGame()
    {
        Scenes.Load(Scenes.ActiveIndex - 1);
        Clock.Scale = 1f;
    }
}
