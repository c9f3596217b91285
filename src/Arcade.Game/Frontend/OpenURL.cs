using Arcade.Engine;

namespace Arcade.Game.Frontend;

/// <summary>Opens the game's web page in the desktop browser.</summary>
public class OpenURL : Component
{
    public string websiteAddress = "";

    /// <summary>Opens <see cref="websiteAddress"/>; the engine refuses anything that is not a web address.</summary>
    public void OpenURLOnClick() => App.OpenUrl(websiteAddress);
}
