/*
 * Writes one broken map at a time into a temporary content folder and checks both ways a caller
 * learns of the fault. xUnit makes a new instance for each case, so the constructor builds a fresh
 * folder and Dispose removes it. The test then asks a ContentLibrary rooted there for the level's
 * errors, and afterwards asks the same library to build the level, which must throw. Messages are
 * matched by substring, so a case pins the words that name the fault and not the whole text.
 */
using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Levels;

public sealed class MalformedLevelTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so the Bad.tmj of one case can't reach another
    /// and Dispose can delete the whole tree.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-bad-levels-" + Guid.NewGuid().ToString("N"));

    public MalformedLevelTests()
    {
        // Creates both the root and its levels subfolder in one call; the copy below needs them to
        // exist.
        Directory.CreateDirectory(Path.Combine(_dir, "levels"));
        // The image sits beside the map because the tilesets name it by a relative path. The case
        // with nine 16-pixel tiles is measured against this picture, so a larger one would make
        // that case fail.
        File.Copy(Path.Combine(LevelFixtures.Levels, "levels", "tiles.png"), Path.Combine(_dir, "levels", "tiles.png"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Covers tile ids 1 to 4, so a cell value of 1 in a case is valid and isn't the fault under
    /// test.
    /// </summary>
    private const string Tileset = """{ "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 4, "image": "tiles.png" }""";

    // Each map is wrong in one way; the reader answers with an error, never an exception, and builds nothing.
    [Theory]
    [InlineData("[1, 2]", "a map file holds a JSON object")]
    [InlineData("""{ "orientation": "orthogonal", "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16 "layers": [] }""", "invalid JSON")]
    [InlineData("""{ "orientation": "isometric", "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [] }""", "levels are orthogonal maps")]
    [InlineData("""{ "infinite": true, "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [] }""", "the map is infinite")]
    [InlineData("""{ "width": 0, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [] }""", "\"width\" must be a whole number of 1 or more")]
    [InlineData("""{ "width": 100000, "height": 100000, "tilewidth": 16, "tileheight": 16, "layers": [] }""", "levels hold at most")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [TS], "layers": [ { "type": "tilelayer", "name": "G", "width": 2, "height": 1, "data": [1] } ] }""", "the tile data has 1 cells")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [TS], "layers": [ { "type": "tilelayer", "name": "G", "width": 2, "height": 1, "data": [1, -3] } ] }""", "cell (1, 0): a tile id must be a whole number")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [TS], "layers": [ { "type": "tilelayer", "name": "G", "width": 3, "height": 1, "data": [1, 1, 1] } ] }""", "the layer is 3×1 cells but the map is 2×1")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 9, "image": "tiles.png" } ], "layers": [] }""", "too small for 9 tiles")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 2, "margin": -4, "image": "tiles.png" } ], "layers": [] }""", "\"margin\" and \"spacing\" are pixels")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [ { "firstgid": 1, "source": "../../etc/tiles.tsj" } ], "layers": [] }""", "the tileset is outside the content folder")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [ { "firstgid": 1, "source": "tiles.tsx" } ], "layers": [] }""", "XML tilesets are not read")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "imagelayer", "name": "Sky" } ] }""", "image layers are not read")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "objectgroup", "name": "O", "objects": [ { "id": 1, "name": "Door", "x": 0, "y": 0, "properties": [ { "name": "Door.open", "type": "bool", "value": true } ] } ] } ] }""", "the object has no class")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "objectgroup", "name": "O", "objects": [ { "id": 1, "x": 0, "y": 0, "properties": [ { "name": "p", "type": "class", "value": {} } ] } ] } ] }""", "has type 'class', which levels do not read")]
    public void A_malformed_map_is_an_error_naming_what_is_wrong(string map, string expected)
    {
        // Replace is case-sensitive and changes each "TS" in the text, so "tilesets" is left
        // alone, but a map with those capitals in a name would be corrupted.
        File.WriteAllText(Path.Combine(_dir, "levels", "Bad.tmj"), map.Replace("TS", Tileset));
        var library = new ContentLibrary(_dir, new AssetRegistry());
        var errors = library.LevelErrors("levels/Bad.tmj");
        // One matching error is enough and others may stand beside it. The file must be the map
        // itself, even when the fault lies in a tileset it refers to.
        Assert.Contains(errors, e => e.File == "levels/Bad.tmj" && e.Message.Contains(expected));
        Assert.Throws<ContentLoadException>(() => library.BuildLevel("levels/Bad.tmj"));
    }
}
