/*
 * Checks that generated sheets can stand in for image files: a sprite field can name one frame, a
 * level's tileset can use a sheet as its image, and the export writes the sheet out as a PNG with
 * a JSON list of frames. All three must agree on where the "plank" frame lies.
 */
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;

namespace Arcade.Game.Tests.Art;

public sealed class SheetAndLevelArtTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder name and parallel runs
    /// cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-level-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The sprite cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The part after "#" names a frame. "LifeIcon" is a single sprite, not a sheet, so it has no
    /// frames to pick from.
    /// </summary>
    [Theory]
    [InlineData("Platformer/Tiles#plank", true)]
    [InlineData("Platformer/Tiles#nothing", false)]
    [InlineData("LifeIcon#grass", false)]
    public void A_sprite_field_takes_one_frame_of_a_sheet_recipe(string name, bool known)
    {
        Assert.Equal(known, ArtLibrary.Shared.Knows("recipe", name, typeof(Sprite)));
        if (!known) return;
        var sprite = (Sprite)ArtLibrary.Shared.Resolve("recipe", name, typeof(Sprite));
        Assert.Same(ArtLibrary.Shared.Get<SpriteSheet>("Platformer/Tiles")["plank"], sprite);
    }

    [Fact]
    public void A_tileset_image_can_be_a_generated_sheet_and_the_export_writes_it_for_the_editor()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "levels"));
        // Tile numbers start at firstgid 1, so 1 is the first frame and 5 the one at index 4. With
        // four columns that is the start of the second row, x = 0 and y = 16, where "plank" lies.
        File.WriteAllText(Path.Combine(_dir, "levels", "Art.tmj"), """
            { "orientation": "orthogonal", "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16,
              "tilesets": [ { "firstgid": 1, "name": "tiles", "tilewidth": 16, "tileheight": 16, "tilecount": 8, "columns": 4,
                              "image": "recipe:Platformer/Tiles" } ],
              "layers": [ { "type": "tilelayer", "name": "Ground", "width": 2, "height": 1, "data": [ 1, 5 ] } ] }
            """);
        var assets = new AssetRegistry();
        // The registry must know the library before the level is built, as the "recipe:" image is
        // looked up there.
        assets.Add(ArtLibrary.Shared);
        var level = new ContentLibrary(_dir, assets).BuildLevel("levels/Art.tmj");
        var map = level.Transform.Find("Ground")!.SceneObject.GetComponent<Tilemap>()!;
        var sheet = ArtLibrary.Shared.Get<SpriteSheet>("Platformer/Tiles");
        Assert.Same(sheet.Texture, map.GetTile(0, 0)!.Sprite!.Texture);
        Assert.Equal(sheet["plank"].Region, map.GetTile(1, 0)!.Sprite!.Region);

        string export = Path.Combine(_dir, "export");
        Assert.True(ArtExport.Write(ArtLibrary.Shared, export, TextWriter.Null) > 0);
        var png = ImageFiles.Decode(File.ReadAllBytes(Path.Combine(export, "Platformer", "Tiles.png")), "tiles", out _)!;
        // PNG is lossless, so the decoded pixels must match exactly.
        Assert.Equal(sheet.Texture.Pixels.ToArray(), png.Pixels.ToArray());
        using var frames = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(export, "Platformer", "Tiles.json")));
        var plank = frames.RootElement.GetProperty("frames")[4];
        Assert.Equal("plank", plank.GetProperty("name").GetString());
        Assert.Equal(0, plank.GetProperty("x").GetInt32());
        Assert.Equal(16, plank.GetProperty("y").GetInt32());
    }
}
