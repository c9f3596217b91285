/*
 * Checks the value types that hold picture and shape data: colours, textures, sprites, sprite
 * quads and meshes. Each test builds its own small object, so nothing is shared and the order of
 * tests does not matter. Expected numbers are worked out by hand from sizes that are exact in
 * binary, which is why most floats are compared without a tolerance. Textures and meshes carry a
 * Version, and the tests read it before and after a change to see whether the change was noticed.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class PixelDataTests
{
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#FF800040", 255, 128, 0, 64)]
    [InlineData("10203040", 16, 32, 48, 64)]
    [InlineData(" #000000 ", 0, 0, 0, 255)]
    public void Hex_colours_parse_with_or_without_alpha(string hex, byte r, byte g, byte b, byte a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color32(r, g, b, a), c.ToColor32());
        // Exact equality with FromRgba means the parser must turn a byte into a float the same
        // way: 0x80 has to give the very float that 128 gives.
        Assert.Equal(Color.FromRgba(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#fff")]
    [InlineData("#ggggggff")]
    [InlineData("#1234567")]
    public void Malformed_hex_colours_are_rejected(string hex)
    {
        // Both entry points must agree on what is malformed. The three-digit short form counts as
        // malformed here, as do seven digits.
        Assert.False(Color.TryFromHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Colour_helpers_clamp_and_round_trip()
    {
        var from = new Color(0f, 0.2f, 1f, 1f);
        var to = new Color(1f, 0.4f, 0f, 0f);
        Assert.Equal(new Color(0.5f, 0.3f, 0.5f, 0.5f), Color.Lerp(from, to, 0.5f));
        // The factor is clamped to 0..1, so 7 lands exactly on the end colour and -1 exactly on
        // the start, without overshoot.
        Assert.Equal(to, Color.Lerp(from, to, 7f));
        Assert.Equal(from, Color.Lerp(from, to, -1f));
        Assert.Equal(new Color(0f, 0.2f, 1f, 0.25f), from.WithAlpha(0.25f));
        // Out-of-range channels clamp when packed to bytes; every byte value survives a round trip.
        Assert.Equal(new Color32(255, 0, 128, 255), new Color(2f, -1f, 128f / 255f, 1f).ToColor32());
        for (int v = 0; v < 256; v++) Assert.Equal((byte)v, Color.FromRgba((byte)v, 0, 0).ToColor32().r);
        // ToHex writes lower-case digits with a leading # and the alpha pair, so this input comes
        // back unchanged.
        Assert.Equal("#ff800040", Color.FromHex("#ff800040").ToHex());
    }

    [Fact]
    public void Every_pixel_change_moves_the_texture_version()
    {
        var tex = new Texture(4, 2, "t");
        int v = tex.Version;
        tex.SetPixel(3, 1, Color32.White);
        Assert.True(tex.Version > v);
        // In a texture 4 wide, column 3 of row 1 is index 1 * 4 + 3 = 7, the last of the 8 pixels.
        Assert.Equal(Color32.White, tex.Pixels[1 * 4 + 3]); // row-major, top row first

        v = tex.Version;
        tex.Fill(new Color32(1, 2, 3));
        Assert.True(tex.Version > v);
        Assert.Equal(new Color32(1, 2, 3), tex.GetPixel(0, 0));

        v = tex.Version;
        // The version was read before both the raw write and MarkChanged, so the test asks only
        // that the pair of them moves it.
        tex.PixelsForWriting[0] = Color32.Clear;
        tex.MarkChanged();
        Assert.True(tex.Version > v);

        v = tex.Version;
        tex.Filter = TextureFilter.Bilinear;
        Assert.True(tex.Version > v);
        v = tex.Version;
        // Assigning the value it already has must not count as a change.
        tex.Filter = TextureFilter.Bilinear;
        Assert.Equal(v, tex.Version);
    }

    [Fact]
    public void Texture_rejects_pixels_outside_or_of_the_wrong_count()
    {
        var tex = new Texture(4, 2);
        // Valid columns run from 0 to 3, so 4 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.SetPixel(4, 0, Color32.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetPixel(0, -1));
        // A 4 × 2 texture needs 8 pixels. Assert.Throws wants the exact type, so the derived
        // ArgumentOutOfRangeException would fail this line.
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new Color32[7]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 3));
    }

    [Fact]
    public void Sprite_places_its_region_around_the_pivot_in_world_units()
    {
        var tex = new Texture(64, 32, "sheet");
        // 16 × 24 pixels at 16 pixels per unit make 1 × 1.5 units. The pivot is a fraction of the
        // region, here the middle of its bottom edge.
        var sprite = new Sprite(tex, new PixelRect(16, 8, 16, 24), new Vector2(0.5f, 0f), pixelsPerUnit: 16f);

        Assert.Equal(new Vector2(1f, 1.5f), sprite.Size);
        Assert.Equal(new Vector2(-0.5f, 0f), sprite.LocalMin);   // feet on the pivot
        Assert.Equal(new Vector2(0.5f, 1.5f), sprite.LocalMax);
        // Texture coordinates are pixel edges over texture size: 16/64 and 8/32 give 0.25 each,
        // then 32/64 = 0.5 and 32/32 = 1.
        Assert.Equal(new Vector2(0.25f, 0.25f), sprite.UvMin);
        Assert.Equal(new Vector2(0.5f, 1f), sprite.UvMax);
        Assert.Equal("sheet", sprite.Name);

        // The whole sheet at 32 pixels per unit is 2 × 1 units, and LocalMin at minus half of that
        // shows the pivot is the centre.
        var whole = Sprite.FromTexture(tex, 32f);
        Assert.Equal(new Vector2(2f, 1f), whole.Size);
        Assert.Equal(new Vector2(-1f, -0.5f), whole.LocalMin);
    }

    /// <summary>
    /// The second case ends at column 68 of 64 and the third at row 34 of 32, though both start
    /// inside. The last has no width.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(60, 0, 8, 4)]
    [InlineData(0, 30, 4, 4)]
    [InlineData(0, 0, 0, 4)]
    public void Sprite_regions_must_lie_inside_the_texture(int x, int y, int w, int h)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(new Texture(64, 32), new PixelRect(x, y, w, h), Vector2.Zero));

    /// <summary>
    /// The pivot is centred in x, so flipping in x keeps the corners and swaps only the u pair. It
    /// sits at the bottom in y, so flipping in y moves the quad from 0..1.5 to -1.5..0.
    /// </summary>
    [Theory]
    [InlineData(false, false, -0.5f, 0.5f, 0f, 1.5f, 0.25f, 0.5f)]
    [InlineData(true, false, -0.5f, 0.5f, 0f, 1.5f, 0.5f, 0.25f)]
    [InlineData(false, true, -0.5f, 0.5f, -1.5f, 0f, 0.25f, 0.5f)]
    public void Sprite_renderer_quads_mirror_around_the_pivot_when_flipped(bool flipX, bool flipY,
        float minX, float maxX, float minY, float maxY, float uLeft, float uRight)
    {
        using var world = new World();
        var tex = new Texture(64, 32);
        var r = SceneObject.Create("hero").AddComponent<SpriteRenderer>();
        // Without a sprite there is nothing to draw, and the renderer reports that by returning
        // false.
        Assert.False(r.TryGetLocalQuad(out _, out _, out _, out _));
        r.sprite = new Sprite(tex, new PixelRect(16, 8, 16, 24), new Vector2(0.5f, 0f), 16f);
        r.flipX = flipX;
        r.flipY = flipY;

        Assert.True(r.TryGetLocalQuad(out var min, out var max, out var uvMin, out var uvMax));
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
        Assert.Equal((uLeft, uRight), (uvMin.X, uvMax.X));
        // Bottom of the quad samples the region's bottom row (texture rows run downwards) unless flipped upside down.
        Assert.Equal(flipY ? (0.25f, 1f) : (1f, 0.25f), (uvMin.Y, uvMax.Y));
    }

    [Fact]
    public void Mesh_checks_its_geometry_and_keeps_bounds_and_normals()
    {
        var mesh = new Mesh("quad");
        Vector3[] verts = [new(0, 0, 0), new(0, 2, 0), new(3, 0, 0), new(3, 2, 1)];
        int[] tris = [0, 1, 2, 2, 1, 3];
        mesh.Set(verts, tris);
        // The upper corner, including z = 1, comes from the last vertex alone.
        Assert.Equal(new Bounds3(new Vector3(0, 0, 0), new Vector3(3, 2, 1)), mesh.Bounds);
        Assert.Equal(2, mesh.TriangleCount);

        // Clockwise seen from -z: the first triangle faces the viewer standing at -z.
        mesh.RecalculateNormals();
        // Vertex 0 belongs only to the first triangle, so the tilted second one cannot bend its
        // normal. The cross product of (0,2,0) and (3,0,0) is (0,0,-6), which points to -z.
        Assert.True(mesh.Normals[0].Z < -0.99f, mesh.Normals[0].ToString());

        int v = mesh.Version;
        // Three separate rules are broken in turn: index 4 with only 4 vertices, an index count
        // that is not a multiple of 3, and 3 normals for 4 vertices.
        Assert.Throws<ArgumentException>(() => mesh.Set(verts, [0, 1, 4]));
        Assert.Throws<ArgumentException>(() => mesh.Set(verts, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.Set(verts, tris, normals: new Vector3[3]));
        Assert.Equal(v, mesh.Version); // a rejected change leaves the mesh as it was
        Assert.Equal(4, mesh.VertexCount);
    }
}
