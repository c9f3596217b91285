using System.Text.Json;

namespace Arcade.Engine.Content;

/// <summary>Files the game writes for the player (settings, saved progress): a write goes to a temporary file that is
/// then renamed over the old one, so a crash mid-write never leaves half a file and two copies of the game writing the
/// same file leave one whole copy of it; a file that cannot be read is moved
/// aside as <c>NAME.bad</c> (or a numbered name after it, never over an earlier one) instead of being overwritten, so
/// the player's data is never silently lost.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="contents"/> to <paramref name="path"/> atomically, creating the folder. With
    /// <paramref name="userOnly"/> the file is readable by this user alone from its first byte (it may hold secrets).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written; the
    /// temporary file is then removed.</summary>
    public static void WriteAllText(string path, string contents, bool userOnly = false)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // A name of its own per write: two copies of the game sharing a folder never write into each other's file,
        // and the later rename simply wins.
        string temp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref s_writes)}.tmp";
        try
        {
            using (var stream = userOnly ? CreatePrivate(temp) : new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(contents);
            }
            File.Move(temp, path, overwrite: true);
            RemoveOldTemporary(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static int s_writes;

    // Earlier versions wrote through NAME.tmp; one left by a crash is of no use to anyone.
    private static void RemoveOldTemporary(string path)
    {
        try { File.Delete(path + ".tmp"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Creates <paramref name="path"/> readable by this user only from the first byte; a stale file of that
    /// name is removed first, since its permissions cannot be trusted.</summary>
    public static FileStream CreatePrivate(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>Moves an unreadable file aside: the first as <c>NAME.bad</c>, later ones as <c>NAME.bad.2</c>, … so no
    /// earlier one is overwritten. Returns the new path, or null when the file could not be moved.</summary>
    public static string? SetAside(string path)
    {
        for (int n = 1; n < 10_000; n++)
        {
            string bad = n == 1 ? path + ".bad" : $"{path}.bad.{n}";
            if (File.Exists(bad)) continue;
            try
            {
                File.Move(path, bad, overwrite: false);
                return bad;
            }
            catch (IOException) when (File.Exists(bad) && File.Exists(path))
            {
                // Another copy of the game took the name first: try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>True for the exceptions that mean "this file could not be read or understood".</summary>
    public static bool IsReadFailure(Exception ex)
        => ex is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException
            or InvalidOperationException or FormatException;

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
