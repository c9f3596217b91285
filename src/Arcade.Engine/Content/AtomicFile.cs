using System.Text.Json;

namespace Arcade.Engine.Content;

/// <summary>Files the game writes for the player (settings, saved progress): a write goes to a temporary file that is
/// then renamed over the old one, so a crash mid-write never leaves half a file; a file that cannot be read is moved
/// aside as <c>NAME.bad</c> instead of being overwritten, so the player's data is never silently lost.</summary>
public static class AtomicFile
{
    /// <summary>The name an unreadable file is kept under.</summary>
    public static string BadPath(string path) => path + ".bad";

    /// <summary>Writes <paramref name="contents"/> to <paramref name="path"/> atomically, creating the folder.
    /// With <paramref name="userOnly"/> the file is readable by this user alone (it may hold secrets).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be written.</summary>
    public static void WriteAllText(string path, string contents, bool userOnly = false)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        File.WriteAllText(temp, contents);
        if (userOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside to <see cref="BadPath"/> (replacing an older one there). Returns the
    /// new path, or null when the file could not be moved either.</summary>
    public static string? SetAside(string path)
    {
        string bad = BadPath(path);
        try
        {
            File.Move(path, bad, overwrite: true);
            return bad;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True for the exceptions that mean "this file could not be read or understood".</summary>
    public static bool IsReadFailure(Exception ex)
        => ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or FormatException;

    /// <summary>A short reason for a read failure, with the line for JSON errors.</summary>
    public static string Describe(Exception ex) => ex is JsonException j && j.LineNumber is long line
        ? $"line {line + 1}: {FirstSentence(ex.Message)}"
        : FirstSentence(ex.Message);

    private static string FirstSentence(string text)
    {
        int cut = text.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? text[..cut] : text.TrimEnd('.');
    }
}
