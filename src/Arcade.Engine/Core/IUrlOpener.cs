namespace Arcade.Engine;

/// <summary>Opens a web address that has already been checked.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> in the desktop browser.</summary>
    void Open(Uri url);
}
