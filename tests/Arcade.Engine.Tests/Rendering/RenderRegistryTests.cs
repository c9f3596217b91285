using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_are_listed_only_while_enabled_on_an_active_object()
    {
        using var world = new World();
        var registry = world.GetOrAddSystem<RenderRegistry>();
        var a = SceneObject.Create("a").AddComponent<SpriteRenderer>();
        var b = SceneObject.Create("b").AddComponent<SpriteRenderer>();
        var c = SceneObject.Create("c").AddComponent<SpriteRenderer>();
        Assert.Equal(new[] { a, b, c }, registry.SpriteRenderers.AsSpan().ToArray());

        b.Enabled = false;
        Assert.Equal(new[] { a, c }, registry.SpriteRenderers.AsSpan().ToArray()); // order kept for stable drawing
        a.SceneObject.SetActive(false);
        Assert.Equal(1, registry.SpriteRenderers.Count);
        b.Enabled = true;
        a.SceneObject.SetActive(true);
        Assert.Equal(new[] { c, b, a }, registry.SpriteRenderers.AsSpan().ToArray());

        SceneObject.Destroy(c.SceneObject);
        Assert.Equal(3, registry.SpriteRenderers.Count); // still drawn in the frame its destruction was asked for
        world.Step(0.02f);
        Assert.Equal(new[] { b, a }, registry.SpriteRenderers.AsSpan().ToArray());
    }

    [Fact]
    public void Every_kind_registers_and_spawned_copies_register_too()
    {
        using var world = new World();
        var registry = world.GetOrAddSystem<RenderRegistry>();
        var template = new SceneObject("template");
        template.AddComponent<MeshRenderer>();
        template.AddComponent<Light>();
        template.AddComponent<Tilemap>();
        template.AddComponent<Camera>();
        Assert.Equal(0, registry.MeshRenderers.Count); // templates are not in the world

        SceneObject.Spawn(template);
        SceneObject.Spawn(template);
        Assert.Equal(2, registry.MeshRenderers.Count);
        Assert.Equal(2, registry.Lights.Count);
        Assert.Equal(2, registry.Tilemaps.Count);
        Assert.Equal(2, registry.Cameras.Count);
    }
}
