namespace Arcade.Engine;

/// <summary>Opens a web address that has already been checked.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> in the desktop browser.</summary>
    void Open(Uri url);

    /// <summary>Opens <paramref name="url"/>; the task ends false when the desktop reports afterwards that it could not
    /// (no browser). Throws as <see cref="Open"/> does when the opener cannot even start.</summary>
    Task<bool> OpenAndWatch(Uri url)
    {
        Open(url);
        return Task.FromResult(true);
    }
}
