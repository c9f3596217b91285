using System.Runtime.InteropServices;
using StbImageSharp;

namespace Arcade.Engine.Rendering;

/// <summary>Image files (PNG) read into textures, headless. Each file is decoded once and the texture shared; a file
/// that is missing or not a picture gives a message, never an exception, so a bad image is a content error.</summary>
public static class ImageFiles
{
    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);

    /// <summary>The texture of the image file at <paramref name="path"/>, decoded on first use; null with
    /// <paramref name="error"/> saying why when it cannot be read.</summary>
    public static Texture? TryLoad(string path, out string? error)
    {
        string full = Path.GetFullPath(path);
        lock (Cache)
        {
            if (Cache.TryGetValue(full, out var cached))
            {
                error = null;
                return cached;
            }
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex is FileNotFoundException or DirectoryNotFoundException ? "no such image file" : "the image cannot be read: " + ex.Message;
            return null;
        }
        var texture = Decode(bytes, Path.GetFileNameWithoutExtension(full), out error);
        if (texture is null) return null;
        lock (Cache) Cache[full] = texture;
        return texture;
    }

    /// <summary>Drops the decoded texture of <paramref name="path"/>, so the next load reads the file again (it changed).</summary>
    public static void Forget(string path)
    {
        lock (Cache) Cache.Remove(Path.GetFullPath(path));
    }

    /// <summary>A texture from the bytes of an image file, or null with <paramref name="error"/>.</summary>
    public static Texture? Decode(byte[] bytes, string name, out string? error)
    {
        error = null;
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width < 1 || image.Height < 1) { error = "the image is empty"; return null; }
            var pixels = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, image.Width * image.Height * 4));
            return new Texture(image.Width, image.Height, pixels, name);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            error = "not a readable image: " + ex.Message;
            return null;
        }
    }

    /// <summary>Forgets every decoded file (tests, and a designer reloading edited pictures).</summary>
    public static void ClearCache()
    {
        lock (Cache) Cache.Clear();
    }
}
