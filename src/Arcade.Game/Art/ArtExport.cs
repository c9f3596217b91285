using System.Globalization;
using System.Text.Json;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>Writes every generated texture and sprite sheet of the art library as a PNG file with a small JSON file of
/// its frames beside it, so a level designer can build tilesets in the map editor from the game's own art.</summary>
public static class ArtExport
{
    /// <summary>Writes <c>Name.png</c> and <c>Name.json</c> for each texture and sheet recipe into <paramref name="directory"/>
    /// (a recipe "Platformer/Tiles" goes to <c>Platformer/Tiles.png</c>); returns the number of textures written.</summary>
    public static int Write(ArtLibrary library, string directory, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(library);
        int count = 0;
        foreach (var name in ArtLibrary.Names)
        {
            var type = ArtLibrary.TypeOf(name);
            if (type != typeof(Texture) && type != typeof(SpriteSheet)) continue;
            var asset = library.Get(name);
            var texture = asset as Texture ?? ((SpriteSheet)asset).Texture;
            // Recipe names are ours, but keep every part a plain file name all the same.
            var parts = name.Split('/');
            foreach (var part in parts)
                if (part.Length == 0 || part is "." or ".." || part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
                    throw new InvalidOperationException($"art recipe '{name}' cannot be a file name");
            string png = Path.Combine(directory, Path.Combine(parts) + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(png)!);
            File.WriteAllBytes(png, PngEncoder.Encode(texture));
            File.WriteAllText(Path.ChangeExtension(png, ".json"), FramesJson(name, texture, asset as SpriteSheet));
            log.WriteLine($"{Path.GetRelativePath(directory, png).Replace('\\', '/')} ({texture.Width}×{texture.Height})");
            count++;
        }
        return count;
    }

    private static string FramesJson(string name, Texture texture, SpriteSheet? sheet)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("recipe", name);
            w.WriteString("image", name[(name.LastIndexOf('/') + 1)..] + ".png");
            w.WriteNumber("width", texture.Width);
            w.WriteNumber("height", texture.Height);
            if (sheet is not null) w.WriteNumber("pixelsPerUnit", sheet.PixelsPerUnit);
            w.WriteStartArray("frames");
            if (sheet is not null)
            {
                foreach (var f in sheet.Frames)
                {
                    w.WriteStartObject();
                    w.WriteString("name", f.Name);
                    w.WriteNumber("x", f.Region.X);
                    w.WriteNumber("y", f.Region.Y);
                    w.WriteNumber("width", f.Region.Width);
                    w.WriteNumber("height", f.Region.Height);
                    w.WriteStartArray("pivot");
                    w.WriteNumberValue(Math.Round(f.Pivot.X, 4));
                    w.WriteNumberValue(Math.Round(f.Pivot.Y, 4));
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + Environment.NewLine;
    }
}
