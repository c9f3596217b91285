namespace Arcade.Engine;

/// <summary>Application commands: quit, and open a web address.</summary>
public static class App
{
    /// <summary>Folder of the game's own bundled files; file addresses inside it may be opened.</summary>
    public static string? ContentRoot { get; set; }

    /// <summary>Whether the game fills the screen; always false without a window, where setting it does nothing.</summary>
    public static bool Fullscreen
    {
        get => World.Current?.Display?.Fullscreen ?? false;
        set
        {
            var display = World.Current?.Display;
            if (display is not null && display.Fullscreen != value) display.Fullscreen = value;
        }
    }

    /// <summary>Asks the program to stop after this frame.</summary>
    public static void Quit()
    {
        var world = World.RequireCurrent();
        world.QuitRequested = true;
        world.LogBook.Write(LogLevel.Info, "Quit requested");
    }

    /// <summary>Opens a web address in the desktop browser. Only absolute http and https addresses (and files inside
    /// <see cref="ContentRoot"/>) are opened; anything else is refused with a warning line. Returns whether it was opened.</summary>
    public static bool OpenUrl(string? address)
    {
        var world = World.RequireCurrent();
        if (!IsSafe(address, out var uri))
        {
            world.LogBook.Write(LogLevel.Warning, $"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            world.UrlOpener.Open(uri);
            return true;
        }
        catch (Exception ex)
        {
            world.LogBook.Write(LogLevel.Warning, $"Could not open '{uri.AbsoluteUri}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Like <see cref="OpenUrl"/>, and the task ends false when the address was refused, could not be handed
    /// to the desktop, or the desktop reports later that nothing could show it.</summary>
    public static Task<bool> OpenUrlWatched(string? address)
    {
        var world = World.RequireCurrent();
        if (!IsSafe(address, out var uri))
        {
            world.LogBook.Write(LogLevel.Warning, $"Refused to open '{address}': only http and https addresses are opened.");
            return Task.FromResult(false);
        }
        try
        {
            return world.UrlOpener.OpenAndWatch(uri);
        }
        catch (Exception ex)
        {
            world.LogBook.Write(LogLevel.Warning, $"Could not open '{uri.AbsoluteUri}': {ex.Message}");
            return Task.FromResult(false);
        }
    }

    /// <summary>True for absolute http/https addresses with a host, and for existing files inside the content folder
    /// (given as a file address or as a path relative to the folder); never for anything that climbs out of it.</summary>
    public static bool IsSafe(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048) return false;
        foreach (char ch in address) if (char.IsControl(ch)) return false;
        // A relative address names one of the game's own bundled pages, inside the content folder.
        if (!address.Contains(':') && ContentRoot is not null && !Path.IsPathRooted(address))
            address = new Uri(Path.GetFullPath(Path.Combine(ContentRoot, address))).AbsoluteUri;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if ((parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(parsed.Host))
        {
            uri = parsed;
            return true;
        }
        if (parsed.IsFile && ContentRoot is not null)
        {
            string root = Path.GetFullPath(ContentRoot) + Path.DirectorySeparatorChar;
            string full = Path.GetFullPath(parsed.LocalPath);
            if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full)) { uri = parsed; return true; }
        }
        return false;
    }
}
