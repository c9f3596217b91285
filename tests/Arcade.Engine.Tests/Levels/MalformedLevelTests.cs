/*
 * Writes one faulty map at a time into a temporary content folder and checks that LevelErrors
 * describes the fault while BuildLevel throws. The constructor creates the folder with a single
 * picture in it, and Dispose deletes it again. The theory looks for an expected phrase among the
 * errors of each map, whereas the last test compares the complete list, so that one refused
 * tileset cannot set off a string of follow-up errors.
 */
using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Levels;

/// <summary>
/// xUnit creates a new instance for each test case, so each row of the theory has its own folder
/// and all can use the same file name, Bad.tmj.
/// </summary>
public sealed class MalformedLevelTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps cases and test runs that overlap in time out of each
    /// other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-bad-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// tiles.png is the only asset copied. Other names used in the maps, such as sky.png, gone.png
    /// and gone.tj, must stay absent, because their cases expect a missing file.
    /// </summary>
    public MalformedLevelTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "levels"));
        File.Copy(Path.Combine(LevelFixtures.Levels, "levels", "tiles.png"), Path.Combine(_dir, "levels", "tiles.png"));
    }

    /// <summary>
    /// xUnit calls this after a failed test too. The deletion is recursive because the folder still
    /// holds the picture and the map.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A valid tileset for the maps whose fault lies elsewhere. With firstgid 1 and four tiles it
    /// covers ids 1 to 4, which is why an object with id 99999 is unknown. Where a map brings its
    /// own tilecount of 9, id 4 is tile 3, the last in the picture, and id 6 is tile 6 - 1 = 5,
    /// past its end.
    /// </summary>
    private const string Tileset = """{ "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 4, "image": "tiles.png" }""";

    // Each map is wrong in one way; the reader answers with an error, never an exception, and builds nothing.
    [Theory]
    [InlineData("[1, 2]", "a map file holds a JSON object")]
    [InlineData("""{ "orientation": "orthogonal", "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16 "layers": [] }""", "invalid JSON")]
    [InlineData("""{ "orientation": "isometric", "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [] }""", "levels are orthogonal maps")]
    [InlineData("""{ "infinite": true, "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "tilelayer", "name": "G", "chunks": [ { "x": 0, "y": 0, "data": [1] } ] } ] }""", "layer 'G': a chunk needs whole \"x\", \"y\", \"width\" and \"height\"")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "tilelayer", "name": "G", "width": 2, "height": 1, "encoding": "base64", "compression": "lz4", "data": "AAAAAAAAAAA=" } ] }""", "unknown tile data compression 'lz4'")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "tilelayer", "name": "G", "width": 2, "height": 1, "encoding": "base64", "data": "AAAAAA==" } ] }""", "the tile data has 1 cells; it must have 2")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "tilelayer", "name": "G", "width": 2, "height": 1, "encoding": "base64", "data": "not base64!" } ] }""", "the tile data is not valid base64")]
    [InlineData("""{ "width": 0, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [] }""", "\"width\" must be a whole number of 1 or more")]
    [InlineData("""{ "width": 100000, "height": 100000, "tilewidth": 16, "tileheight": 16, "layers": [] }""", "levels hold at most")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [TS], "layers": [ { "type": "tilelayer", "name": "G", "width": 2, "height": 1, "data": [1] } ] }""", "the tile data has 1 cells")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [TS], "layers": [ { "type": "tilelayer", "name": "G", "width": 2, "height": 1, "data": [1, -3] } ] }""", "cell (1, 0): a tile id must be a whole number")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [TS], "layers": [ { "type": "tilelayer", "name": "G", "width": 3, "height": 1, "data": [1, 1, 1] } ] }""", "the layer is 3×1 cells but the map is 2×1")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 9, "image": "tiles.png" } ], "layers": [ { "type": "tilelayer", "name": "G", "width": 2, "height": 1, "data": [4, 6] } ] }""", "cell (1, 0): tile id 6 is tile 5 of tileset 't', past the end of its picture (4 tiles)")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 2, "margin": -4, "image": "tiles.png" } ], "layers": [] }""", "\"margin\" and \"spacing\" are pixels")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [ { "firstgid": 1, "source": "../../etc/tiles.tsj" } ], "layers": [] }""", "the tileset is outside the content folder")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [ { "firstgid": 1, "source": "tiles.tsx" } ], "layers": [] }""", "XML tilesets are not read")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "imagelayer", "name": "Sky", "image": "sky.png" } ] }""", "layer 'Sky': image 'sky.png'")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "tilesets": [TS], "layers": [ { "type": "objectgroup", "name": "O", "objects": [ { "id": 1, "name": "Tree", "gid": 99999, "x": 0, "y": 16, "width": 16, "height": 16 } ] } ] }""", "object 'Tree' (id 1): unknown tile id 99999")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "objectgroup", "name": "O", "objects": [ { "id": 1, "template": "gone.tj", "x": 0, "y": 0 } ] } ] }""", "template 'gone.tj': missing template")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "objectgroup", "name": "O", "objects": [ { "id": 1, "template": "tree.tx", "x": 0, "y": 0 } ] } ] }""", "XML templates are not read; save the template as JSON (.tj)")]
    [InlineData("""{ "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16, "layers": [ { "type": "objectgroup", "name": "O", "objects": [ { "id": 1, "x": 0, "y": 0, "properties": [ { "name": "p", "type": "vector", "value": {} } ] } ] } ] }""", "has type 'vector', which levels do not read")]
    public void A_malformed_map_is_an_error_naming_what_is_wrong(string map, string expected)
    {
        // Swaps the letters TS for the tileset above. The replacement is case-sensitive and hits
        // them wherever they occur, so the key "tilesets" is left alone, but no map in the rows
        // may use capital TS for anything else.
        File.WriteAllText(Path.Combine(_dir, "levels", "Bad.tmj"), map.Replace("TS", Tileset));
        var library = new ContentLibrary(_dir, new AssetRegistry());
        // Must return normally: an exception from the reader would fail the test here, before any
        // message is compared.
        var errors = library.LevelErrors("levels/Bad.tmj");
        // One matching error is enough, so a map may cause others besides. The expected text is
        // only a part of the message, while the file must be named exactly, relative to the
        // content folder.
        Assert.Contains(errors, e => e.File == "levels/Bad.tmj" && e.Message.Contains(expected));
        // The same faults that are returned as a list above stop the build with an exception, so a
        // caller never receives a half-built level.
        Assert.Throws<ContentLoadException>(() => library.BuildLevel("levels/Bad.tmj"));
    }

    // The editor writes "tilesets" after "layers": the refused tileset is still the first and only thing said.
    [Fact]
    public void A_refused_tileset_is_reported_once_before_anything_else_and_its_cells_are_not()
    {
        File.WriteAllText(Path.Combine(_dir, "levels", "Bad.tmj"), """
            { "width": 3, "height": 1, "tilewidth": 16, "tileheight": 16,
              "layers": [ { "type": "tilelayer", "name": "G", "width": 3, "height": 1, "data": [1, 2, 2] } ],
              "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 4, "image": "gone.png" } ] }
            """);
        var errors = new ContentLibrary(_dir, new AssetRegistry()).LevelErrors("levels/Bad.tmj");
        // Compares the complete list, so any second error, about a cell or the tileset again,
        // fails the test. ToString puts the file and line before the message.
        Assert.Equal(["levels/Bad.tmj:3: tileset 't': image 'gone.png': no such image file"], errors.Select(e => e.ToString()));
    }
}
