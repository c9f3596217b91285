using Arcade.Engine;

namespace Arcade.Game.Frontend;

/// <summary>Opens the game's web page in the desktop browser. When no browser can show it, the address is put on
/// screen, so the player can open it another way.</summary>
public class OpenURL : Component
{
    public string websiteAddress = "";

    private Task<bool>? _opening;

    /// <summary>Opens <see cref="websiteAddress"/>; the engine refuses anything that is not a web address.</summary>
    public void OpenURLOnClick() => _opening = App.OpenUrlWatched(websiteAddress);

    protected override void OnUpdate()
    {
        if (_opening is not { IsCompleted: true } done) return;
        _opening = null;
        if (done.IsCompletedSuccessfully && done.Result) return;
        string shown = App.IsSafe(websiteAddress, out var uri) ? (uri.IsFile ? uri.LocalPath : uri.AbsoluteUri) : websiteAddress;
        ScreenNotice.Show("No web browser could be opened. The page is at: " + shown, seconds: 12f);
    }
}
