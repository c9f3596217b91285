/*
 * Checks the order in which sprites, tilemaps and particle systems are drawn, and how sorting
 * layer names are validated. The ordering tests fill a World through the helpers, and Drawn turns
 * the built draw list into a string of object names that reads from first drawn to last. Things
 * drawn later cover earlier ones, so the farthest come first within equal layer and order. The
 * layer table is static, so a test that redefines it must reset it.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// One shared picture for all the sprites, so nothing but layer, order, depth and creation
    /// order can tell them apart.
    /// </summary>
    private static readonly Sprite Picture = new(new Texture(4, 4, "t"), new PixelRect(0, 0, 4, 4), new Vector2(0.5f), 4f);

    /// <summary>
    /// The camera sits at z = -10 and looks along +z, so a smaller z is nearer: z = -1 is 9 units
    /// away and z = 0 is 10.
    /// </summary>
    private static Camera MakeCamera()
    {
        var o = SceneObject.Create("cam");
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = o.AddComponent<Camera>();
        cam.orthographic = true;
        return cam;
    }

    private static SpriteRenderer Sprite(string name, string layer, int order, float z)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = new Vector3(0f, 0f, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Picture;
        r.sortingLayer = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Builds a fresh list on each call, so changes made between two calls show up in the second
    /// result.
    /// </summary>
    private static string Drawn(World world, Camera cam)
    {
        var registry = world.GetOrAddSystem<RenderRegistry>();
        var list = new DrawList2D();
        list.Build(cam, registry);
        var names = new List<string>();
        foreach (var item in list.Items)
        {
            // An item holds no component, just its kind and an index into the registry's list for
            // that kind. The index means nothing without the kind, and is looked up here while the
            // registry is unchanged since Build.
            Component c = item.Kind switch
            {
                DrawKind2D.Sprite => registry.SpriteRenderers[item.Index],
                DrawKind2D.Tilemap => registry.Tilemaps[item.Index],
                _ => registry.ParticleSystems[item.Index],
            };
            names.Add(c.SceneObject.Name);
        }
        return string.Join(" ", names);
    }

    [Fact]
    public void Layer_comes_first_then_order_then_nearness_to_the_camera()
    {
        using var world = new World();
        var cam = MakeCamera();
        // Made in scrambled order so the result cannot be the order they went live.
        Sprite("fx-near", "Effects", 0, -1f);
        // The extreme orders, -100 here and 50 and 99 below, show that order cannot lift anything
        // out of its layer.
        Sprite("ui", "UI", -100, 0f);
        Sprite("fx-far", "Effects", 0, 0f);
        Sprite("bg", "Background", 50, 0f);
        Sprite("hero", "Characters", 0, 5f);
        // At z = 3 this is farther away than both other effects, yet its higher order draws it
        // after them.
        Sprite("fx-top", "Effects", 1, 3f);
        var map = SceneObject.Create("level").AddComponent<Tilemap>();
        map.sortingLayer = "Level";
        map.sortingOrder = 99;

        Assert.Equal("bg level hero fx-far fx-near fx-top ui", Drawn(world, cam));
    }

    [Fact]
    public void Particles_sort_with_sprites_and_equal_keys_keep_the_order_they_went_live()
    {
        using var world = new World();
        var cam = MakeCamera();
        Sprite("a", "Characters", 0, 0f);
        Sprite("b", "Characters", 0, 0f);
        var p = SceneObject.Create("sparks").AddComponent<ParticleSystem>();
        p.sortingLayer = "Background";
        p.Emit(3);
        Sprite("c", "Characters", 0, 0f);

        // The particle system went live third but its Background layer puts it first. The three
        // sprites tie on every key, so an unstable sort could shuffle them.
        Assert.Equal("sparks a b c", Drawn(world, cam));
    }

    [Fact]
    public void Renaming_a_layer_or_redefining_the_order_takes_effect_on_the_next_build()
    {
        using var world = new World();
        var cam = MakeCamera();
        var a = Sprite("a", "Foreground", 0, 0f);
        Sprite("b", "Level", 0, 0f);
        Sprite("unnamed", "", 0, 0f);
        Assert.Equal("unnamed b a", Drawn(world, cam));

        a.sortingLayer = "Background";
        // Now a and unnamed tie on layer, order and depth, and a was created first.
        Assert.Equal("a unnamed b", Drawn(world, cam));
        try
        {
            // The new table reverses the two layers in use, so b moves ahead of a without any
            // renderer being touched.
            SortingLayers.Define(["Level", "Background"]);
            // An empty name is the first layer, whatever it is called.
            Assert.Equal("b unnamed a", Drawn(world, cam));
        }
        finally { SortingLayers.Reset(); }
    }

    [Fact]
    public void A_misspelt_layer_in_a_scene_file_is_an_error_naming_the_place()
    {
        // A fresh GUID keeps parallel or repeated runs out of each other's directory.
        string dir = Path.Combine(Path.GetTempPath(), "arcade-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": [ { "name": "S", "file": "scenes/S.json" } ] }""");
            File.WriteAllText(Path.Combine(dir, "scenes", "S.json"), """
                { "objects": [
                  { "name": "Hero", "components": [ { "type": "SpriteRenderer", "sortingLayer": "Charactres" } ] },
                  { "name": "Map", "components": [ { "type": "Tilemap", "sortingLayer": "Level" } ] }
                ] }
                """);
            // Single also proves that the correctly spelt Level on the second object raises no
            // error.
            var error = Assert.Single(new Arcade.Engine.Content.ContentLibrary(dir).CheckFile("scenes/S.json"));
            Assert.Equal("scenes/S.json:2: object 'Hero', component 'SpriteRenderer', field 'sortingLayer': unknown sorting layer 'Charactres' "
                + "(the layers are Background, Level, Characters, Effects, Foreground, UI) (did you mean 'Characters'?)", error.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Matching is case-sensitive: "level" is unknown although "Level" exists.
    /// </summary>
    [Theory]
    [InlineData("Level", true)]
    [InlineData("", true)]
    [InlineData("level", false)]
    [InlineData("Sky", false)]
    public void Layer_names_are_known_exactly(string name, bool known) => Assert.Equal(known, SortingLayers.IsKnown(name));
}
