using Arcade.Engine.Rendering;
using Arcade.Game.Art;

namespace Arcade.Game.Tests.Art;

/// <summary>The ground pieces a level picks by their neighbours: open sides carry the outline, closed sides run on
/// into the next piece without one, so ground of any shape joins without seams.</summary>
public class PlatformerTerrainTests
{
    private static readonly SpriteSheet Sheet = ArtLibrary.Shared.Get<SpriteSheet>("Platformer/Terrain");
    private static readonly Color32 Outline = PlatformerPalette.Outline.ToColor32();

    public static TheoryData<string, int> Pieces()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in PlatformerTerrain.Kinds)
            for (int mask = 0; mask < 16; mask++) data.Add(kind, mask);
        return data;
    }

    // The pixels along one side of a piece, its two end pixels left out (they belong to the side across too).
    private static IEnumerable<Color32> Side(Sprite piece, int side)
    {
        var t = piece.Texture;
        var r = piece.Region;
        for (int i = 1; i < r.Width - 1; i++)
        {
            yield return side switch
            {
                1 => t.GetPixel(r.X + i, r.Y),                 // top
                2 => t.GetPixel(r.X + r.Width - 1, r.Y + i),   // right
                4 => t.GetPixel(r.X + i, r.Y + r.Height - 1),  // bottom
                _ => t.GetPixel(r.X, r.Y + i),                 // left
            };
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Open_sides_are_outlined_and_closed_sides_join_their_neighbours_without_a_line(string kind, int mask)
    {
        var piece = Sheet[$"{kind}_{mask}"];
        foreach (int side in new[] { 1, 2, 4, 8 })
        {
            var pixels = Side(piece, side).ToList();
            if ((mask & side) != 0)
                Assert.All(pixels, p => Assert.True(p == Outline, $"{kind}_{mask}: side {side} is open but not outlined"));
            else
                Assert.All(pixels, p => Assert.True(p != Outline && p.a == 255, $"{kind}_{mask}: side {side} is closed but shows a line or a hole"));
        }
    }

    [Fact]
    public void Every_ground_kind_has_its_inside_corners_and_every_piece_is_drawn()
    {
        foreach (var name in PlatformerTerrain.Names)
        {
            var piece = Sheet[name];
            int drawn = 0;
            for (int y = 0; y < piece.Region.Height; y++)
                for (int x = 0; x < piece.Region.Width; x++)
                    if (piece.Texture.GetPixel(piece.Region.X + x, piece.Region.Y + y).a > 0) drawn++;
            Assert.True(drawn > 8, $"{name} is (nearly) empty");
        }
        foreach (var kind in PlatformerTerrain.Kinds)
            for (int c = 0; c < 4; c++) Assert.NotNull(Sheet.Find($"{kind}_c{c}"));
    }
}
