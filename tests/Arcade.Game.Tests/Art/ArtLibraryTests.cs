/*
 * Checks the generated art and sound: that each recipe yields a usable asset, that models have the
 * right size and heading, that a seed fixes the output, and that scene files can find recipes by
 * name. Most tests share one static library, so an asset made for one is reused by the next. Tests
 * must therefore leave assets unchanged. Fingerprint turns an asset into bytes so that two
 * libraries can be compared.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Arcade.Engine.Audio;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;

namespace Arcade.Game.Tests.Art;

public class ArtLibraryTests
{
    // One library for the whole class: making everything once is the start-up path the game takes too.
    private static readonly ArtLibrary Library = new(ArtLibrary.DefaultSeed);

    /// <summary>
    /// One case per recipe name, so a new recipe is tested without being listed here.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in ArtLibrary.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_recipe_builds_a_well_formed_asset(string name)
    {
        var asset = Library.Get(name);
        // IsType wants the exact type, not a subclass, so the declared type must match what the
        // recipe really builds.
        Assert.IsType(ArtLibrary.TypeOf(name)!, asset);
        // A second request must return the same object, as scenes share assets by reference.
        Assert.Same(asset, Library.Get(name));
        switch (asset)
        {
            case Mesh mesh: AssertWellFormed(mesh); break;
            case Texture texture:
                Assert.Contains(texture.Pixels.ToArray(), p => p.a > 0);
                break;
            case SpriteSheet sheet:
                Assert.Equal(TextureFilter.Point, sheet.Texture.Filter);
                Assert.NotEmpty(sheet.Frames);
                foreach (var frame in sheet.Frames)
                {
                    // One visible pixel is enough, and both loops stop at it. Right and Bottom lie
                    // just outside the region.
                    bool drawn = false;
                    for (int y = frame.Region.Y; y < frame.Region.Bottom && !drawn; y++)
                        for (int x = frame.Region.X; x < frame.Region.Right && !drawn; x++) drawn = sheet.Texture.GetPixel(x, y).a > 0;
                    Assert.True(drawn, $"frame '{frame.Name}' of '{name}' is empty");
                }
                break;
            case AudioClip clip:
                Assert.InRange(clip.Length, 0.03f, 40f);
                float peak = 0f;
                foreach (float s in clip.Samples)
                {
                    Assert.False(float.IsNaN(s), "NaN sample");
                    peak = MathF.Max(peak, MathF.Abs(s));
                }
                // The lower bound catches a silent clip, the upper one samples beyond full scale.
                Assert.InRange(peak, 0.1f, 1f);
                break;
            case Material material:
                // A material without a texture passes; the rule applies to textured ones.
                if (material.Texture is { } t) Assert.True(t.Repeat, "a background layer's texture must tile");
                break;
        }
    }

    /// <summary>
    /// Walks the triangles three indices at a time and compares each one's winding with the normal
    /// of its first corner.
    /// </summary>
    private static void AssertWellFormed(Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        int degenerate = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            Assert.InRange(n[a].Length(), 0.999f, 1.001f);
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle without area has no direction to compare, and its dot product of 0 would
            // fail the check below, so it is counted and skipped.
            if (cross.Length() < 1e-7f) { degenerate++; continue; }
            // The front (clockwise winding) must face the way the normal says, or a culling backend shows insides.
            Assert.True(Vector3.Dot(cross, n[a]) > 0f, $"{mesh.Name}: triangle {t / 3} is wound against its normal");
        }
        // Fewer than one triangle in twenty may be degenerate: of 100, four pass (80 < 100) and
        // five do not.
        Assert.True(degenerate * 20 < mesh.TriangleCount, $"{mesh.Name}: {degenerate} degenerate triangles");
    }

    /// <summary>
    /// The span is the larger of width and depth, and the range includes both ends. A boss of 4.5
    /// fills half of the nine units.
    /// </summary>
    [Theory]
    [InlineData("ShipMesh", 0.8f, 1.25f)]
    [InlineData("EnemyShip1Mesh", 0.7f, 1.2f)]
    [InlineData("EnemyShip2Mesh", 0.7f, 1.2f)]
    [InlineData("Asteroid1", 0.8f, 1.6f)]
    [InlineData("Asteroid2", 0.8f, 1.6f)]
    [InlineData("Asteroid3", 0.7f, 1.6f)]
    [InlineData("BossUatMesh", 3f, 4.5f)]
    [InlineData("BossBlueMesh", 3f, 4.5f)]
    [InlineData("BossRedMesh", 3f, 4.5f)]
    [InlineData("PowerPickupMesh", 0.4f, 0.9f)]
    [InlineData("SpeedPickupMesh", 0.4f, 0.9f)]
    [InlineData("LifePickupMesh", 0.4f, 0.9f)]
    public void Models_fit_a_field_nine_units_wide(string name, float minSpan, float maxSpan)
    {
        var size = Library.Get<Mesh>(name).Bounds.Size;
        float span = MathF.Max(size.X, size.Z);
        Assert.InRange(span, minSpan, maxSpan);
        Assert.True(size.Y < span, $"{name} should lie flat in the play plane ({size})");
    }

    /// <summary>
    /// The heading is judged by which end reaches farther from the model's origin: one running from
    /// z = −0.6 to 0.4 leads with −z. Moving a model's origin can therefore fail this test without
    /// any change of shape.
    /// </summary>
    [Fact]
    public void Ships_face_their_way_down_the_field()
    {
        // The player's nose is the far +z end; enemies and bosses lead with -z.
        Assert.True(Library.Get<Mesh>("ShipMesh").Bounds.Max.Z > -Library.Get<Mesh>("ShipMesh").Bounds.Min.Z);
        foreach (var enemy in new[] { "EnemyShip1Mesh", "BossUatMesh", "BossBlueMesh", "BossRedMesh" })
        {
            var b = Library.Get<Mesh>(enemy).Bounds;
            Assert.True(-b.Min.Z > b.Max.Z, $"{enemy} should lead with -z ({b.Min.Z}..{b.Max.Z})");
        }
    }

    /// <summary>
    /// The second library builds everything anew, so a recipe that drew on the clock, on unseeded
    /// random numbers or on the order of requests could differ here.
    /// </summary>
    [Fact]
    public void Same_seed_gives_the_same_bytes_and_another_seed_other_rocks()
    {
        var again = new ArtLibrary(ArtLibrary.DefaultSeed);
        foreach (var name in ArtLibrary.Names)
            Assert.True(Fingerprint(Library.Get(name)).SequenceEqual(Fingerprint(again.Get(name))), $"{name} differs between two runs");
        // The neighbouring seed must change the rocks and stars, which shows that the seed really
        // reaches these recipes.
        var other = new ArtLibrary(ArtLibrary.DefaultSeed + 1);
        Assert.False(Fingerprint(Library.Get("Asteroid1")).SequenceEqual(Fingerprint(other.Get("Asteroid1"))));
        Assert.False(Fingerprint(Library.Get("StarfieldNear")).SequenceEqual(Fingerprint(other.Get("StarfieldNear"))));
    }

    /// <summary>
    /// Covers the data that makes up each asset. A sheet adds its frame names, regions and pivots
    /// to the pixels, while a material counts its texture by name only. An asset of a new type
    /// throws until it gets a case here.
    /// </summary>
    private static byte[] Fingerprint(object asset) => asset switch
    {
        Mesh m => [.. MemoryMarshal.AsBytes(m.Vertices), .. MemoryMarshal.AsBytes(m.Normals), .. MemoryMarshal.AsBytes(m.Colors), .. MemoryMarshal.AsBytes(m.Indices)],
        Texture t => MemoryMarshal.AsBytes(t.Pixels).ToArray(),
        SpriteSheet s => [.. MemoryMarshal.AsBytes(s.Texture.Pixels), .. System.Text.Encoding.UTF8.GetBytes(string.Join(",", s.Frames.Select(f => $"{f.Name}{f.Region}{f.Pivot}")))],
        AudioClip c => MemoryMarshal.AsBytes(c.Samples).ToArray(),
        Material m => System.Text.Encoding.UTF8.GetBytes($"{m.Color}{m.Emission}{m.Unlit}{m.Additive}{m.Texture?.Name}"),
        _ => throw new InvalidOperationException(asset.GetType().Name),
    };

    /// <summary>
    /// A recipe is found only if its name exists and its type suits the field, so "ShipMesh" is
    /// unknown to a Material field.
    /// </summary>
    [Theory]
    [InlineData("ShipMesh", typeof(Mesh), true)]
    [InlineData("PlayerShotMaterial", typeof(Material), true)]
    [InlineData("StarfieldNear", typeof(Texture), true)]
    [InlineData("LifeIcon", typeof(Sprite), true)]
    [InlineData("ShotSound", typeof(AudioClip), true)]
    [InlineData("MenuMusic", typeof(AudioClip), true)]
    [InlineData("ShipMesh", typeof(Material), false)]
    [InlineData("ShotSound", typeof(Mesh), false)]
    [InlineData("NoSuchRecipe", typeof(Mesh), false)]
    public void Scene_files_reach_recipes_through_the_registry(string name, Type fieldType, bool known)
    {
        var registry = new AssetRegistry();
        ArtLibrary.RegisterWith(registry);
        // Registering twice must do no harm: lookups still work and still give one shared asset.
        ArtLibrary.RegisterWith(registry);
        var resolver = registry.Find("recipe", name, fieldType);
        Assert.Equal(known, resolver is not null);
        // The library answers for the "recipe" kind alone, even when the name is one it knows.
        Assert.Null(registry.Find("controller", name, fieldType));
        if (resolver is null) return;
        var asset = resolver.Resolve("recipe", name, fieldType);
        Assert.IsAssignableFrom(fieldType, asset);
        Assert.Same(asset, resolver.Resolve("recipe", name, fieldType));
    }
}
