/*
 * Joins the name to each PATH directory in order and returns the first file that exists; an unset
 * PATH or no match gives null.
 */
namespace Arcade.Desktop.Tests.Support;

/// <summary>Finds programs on PATH.</summary>
public static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
