/*
 * Checks how pictures get into textures and how textures are cut into sprites and tiles. Image
 * loading goes through ImageFiles, which caches by file and reports failure as a null texture with
 * a message. Sheet slicing and tile flipping are worked on blank textures, because their results
 * are just rectangles and texture coordinates. Pixel rows count from the top, so v = 0 is a
 * picture's top edge.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class ImageAndSheetTests
{
    private static string FixturePng => Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "Levels", "levels", "tiles.png");

    [Fact]
    public void A_png_file_decodes_once_to_a_shared_texture_with_its_pixels()
    {
        // Without an empty cache an earlier load in the same process could answer, and no decoding
        // would be tested.
        ImageFiles.ClearCache();
        var texture = ImageFiles.TryLoad(FixturePng, out string? error);
        Assert.Null(error);
        Assert.Equal((64, 16), (texture!.Width, texture.Height));
        Assert.Equal(new Color32(90, 170, 60, 255), texture.GetPixel(5, 5));       // inside the first tile
        Assert.Equal(new Color32(60, 80, 140, 160), texture.GetPixel(53, 5));      // the see-through fourth tile
        Assert.Equal(TextureFilter.Point, texture.Filter);
        Assert.Same(texture, ImageFiles.TryLoad(FixturePng, out _));
    }

    [Fact]
    public void Encoded_textures_decode_to_the_same_pixels()
    {
        // The sides differ and the two marked pixels sit in opposite corners, so a swapped axis or
        // flipped row order would show. The colour with alpha 4 would lose its small channels if
        // alpha were multiplied in on the way.
        var t = new Texture(3, 2, "t");
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(2, 1, new Color32(1, 2, 3, 4));
        var back = ImageFiles.Decode(PngEncoder.Encode(t), "back", out string? error);
        Assert.Null(error);
        Assert.Equal(t.Pixels.ToArray(), back!.Pixels.ToArray());
    }

    [Theory]
    [InlineData("missing.png", "no such image file")]
    [InlineData("garbage.png", "not a readable image")]
    public void A_missing_or_broken_image_is_an_error_message_not_an_exception(string name, string expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "arcade-images-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // Written for both cases, so in the missing one the directory exists and just the file is
        // absent.
        File.WriteAllText(Path.Combine(dir, "garbage.png"), "this is not a picture");
        Assert.Null(ImageFiles.TryLoad(Path.Combine(dir, name), out string? error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void A_grid_sheet_cuts_frames_row_by_row_past_margin_and_spacing()
    {
        // 2 px margin, 1 px spacing: three 4-px columns fit in 2 + 4 + 1 + 4 + 1 + 4 + 2 = 18 pixels.
        var sheet = new SpriteSheet(new Texture(18, 13), 4f, "hero");
        // Names are used up first, then the prefix takes over with the frame's overall index, so
        // the second frame is run_1. Two rows fit, as 2 + 4 + 1 + 4 + 2 = 13 pixels.
        int n = sheet.SliceGrid(4, 4, new Vector2(0.5f, 0f), "run_", names: ["idle"], margin: 2, spacing: 1);
        Assert.Equal(6, n);
        Assert.Equal(new PixelRect(2, 2, 4, 4), sheet["idle"].Region);
        Assert.Equal(new PixelRect(12, 2, 4, 4), sheet["run_2"].Region);
        // Index 4 is row 1, column 1, and each step is 4 + 1 pixels: 2 + 5 = 7 both ways.
        Assert.Equal(new PixelRect(7, 7, 4, 4), sheet["run_4"].Region);
        Assert.Equal(new Vector2(0.5f, 0f), sheet["run_4"].Pivot);
        // Four pixels at 4 pixels per unit make one world unit.
        Assert.Equal(Vector2.One, sheet["run_4"].Size);
        Assert.Null(sheet.Find("run_6"));
        Assert.Throws<ArgumentException>(() => sheet.Add("idle", new PixelRect(0, 0, 1, 1), Vector2.Zero));
    }

    [Theory]
    // flips (x, y, diagonal) → which texture corner (0 left/top, 1 right/bottom) lands on the cell's bottom-left and top-right
    [InlineData(false, false, false, 0, 1, 1, 0)]
    [InlineData(true, false, false, 1, 1, 0, 0)]
    [InlineData(false, true, false, 0, 0, 1, 1)]
    [InlineData(true, true, false, 1, 0, 0, 1)]
    [InlineData(true, false, true, 1, 1, 0, 0)]   // a quarter turn clockwise: the top-left shows at the top-right, the bottom-right at the bottom-left
    [InlineData(false, false, true, 1, 0, 0, 1)]
    public void Flipped_tiles_take_their_texture_corners_mirrored(bool fx, bool fy, bool fd, int blU, int blV, int trU, int trV)
    {
        var sprite = Sprite.FromTexture(new Texture(4, 4));
        // The diagonal swap is applied before the mirrors. Alone it shows the texture's top-right
        // at the cell's bottom-left; the x flip then brings over what stood at the bottom-right,
        // giving (1, 1).
        var tile = new Tile("t", sprite).Flipped(fx, fy, fd);
        tile.CornerUvs(out var bl, out _, out var tr, out _);
        Assert.Equal(new Vector2(blU, blV), bl);
        Assert.Equal(new Vector2(trU, trV), tr);
        // Asking again from the unflipped tile must return the same object, so equal flips share
        // one tile.
        Assert.Same(tile, tile.Unflipped.Flipped(fx, fy, fd));
    }
}
