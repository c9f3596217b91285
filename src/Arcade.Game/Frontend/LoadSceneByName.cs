using Arcade.Engine;

namespace Arcade.Game.Frontend;

/// <summary>Opens a scene by its name (a menu button's target).</summary>
public class LoadSceneByName : Component
{
    /// <summary>Loads <paramref name="scene"/> at normal speed.</summary>
    public void Load(string scene)
    {
        Scenes.Load(scene);
        Clock.Scale = 1f;
    }
}
