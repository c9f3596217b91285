/*
 * Checks that a component's texture, sprite and sprite sheet fields can be filled from a PNG named
 * in a scene file. Each test gets its own temporary content folder, built in the constructor and
 * deleted in Dispose. Scene writes a one-object scene around the given field JSON and returns a
 * library over that folder, which the tests then load or ask for errors.
 */
using System.Numerics;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Levels;

public sealed class ImageFieldTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-image-fields-" + Guid.NewGuid().ToString("N"));

    public ImageFieldTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(_dir, "art"));
        // The copied picture is 64×16 pixels; broken.png exists but holds plain text, so it
        // separates "unreadable" from "missing".
        File.Copy(Path.Combine(LevelFixtures.Levels, "levels", "tiles.png"), Path.Combine(_dir, "art", "tiles.png"));
        File.WriteAllText(Path.Combine(_dir, "art", "broken.png"), "not a picture");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Overwrites scenes/S.json on each call. With $$ only the doubled braces around fields are
    /// filled in, so single braces stay JSON.
    /// </summary>
    private ContentLibrary Scene(string fields)
    {
        File.WriteAllText(Path.Combine(_dir, "scenes", "S.json"), $$"""{ "objects": [ { "name": "User", "components": [ { "type": "ImageUser", {{fields}} } ] } ] }""");
        return new ContentLibrary(_dir, new AssetRegistry());
    }

    [Fact]
    public void A_png_of_the_content_folder_fills_texture_sprite_and_sheet_fields()
    {
        using var world = new World();
        var library = Scene("""
            "texture": { "image": "art/tiles.png" },
            "sprite": { "image": "art/tiles.png", "pixelsPerUnit": 32, "pivot": [0.5, 0] },
            "sheet": { "image": "art/tiles.png", "grid": [16, 16], "names": [ "grass", "stone" ] }
            """);
        Assert.True(library.LoadScene(world, "scenes/S.json"));
        var user = world.FindByName("User")!.GetComponent<ImageUser>()!;
        Assert.Equal((64, 16), (user.texture!.Width, user.texture.Height));
        // Two fields naming the same image share one texture object.
        Assert.Same(user.texture, user.sprite!.Texture);
        // At 32 pixels per unit, 64×16 pixels make 2×0.5 units.
        Assert.Equal((new Vector2(2f, 0.5f), new Vector2(0.5f, 0f)), (user.sprite.Size, user.sprite.Pivot));
        Assert.Equal(4, user.sheet!.Frames.Count);
        Assert.Equal(new PixelRect(16, 0, 16, 16), user.sheet["stone"].Region);
        // Only two of the four frames have names, so the last is found by its index: 3 × 16 = 48
        // pixels from the left.
        Assert.Equal(new PixelRect(48, 0, 16, 16), user.sheet["3"].Region);
        Assert.Equal(TextureFilter.Point, user.sheet.Texture.Filter);
    }

    [Theory]
    [InlineData("\"texture\": { \"image\": \"art/missing.png\" }", "image 'art/missing.png': no such image file")]
    [InlineData("\"texture\": { \"image\": \"art/broken.png\" }", "image 'art/broken.png': not a readable image")]
    [InlineData("\"texture\": { \"image\": \"../outside.png\" }", "image '../outside.png' is outside the content folder")]
    [InlineData("\"sheet\": { \"image\": \"art/tiles.png\" }", "a sprite sheet field needs \"grid\"")]
    [InlineData("\"sprite\": { \"image\": \"art/tiles.png\", \"grid\": [16, 16] }", "\"grid\" cuts a sprite sheet")]
    [InlineData("\"sheet\": { \"image\": \"art/tiles.png\", \"grid\": [100, 16] }", "no 100×16 frame fits in the 64×16 picture")]
    public void A_bad_image_is_a_content_error_naming_the_field(string fields, string expected)
    {
        var errors = Scene(fields).SceneErrors("scenes/S.json");
        var e = Assert.Single(errors);
        Assert.Equal(("User", "ImageUser"), (e.ObjectPath, e.Component));
        Assert.Contains(expected, e.Message);
    }
}
