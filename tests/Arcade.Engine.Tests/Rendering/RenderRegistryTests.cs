/*
 * Checks that the registry of a world lists the renderers, lights and cameras that are live in it,
 * and that they are numbered by when they went live. Creating a World first matters, because
 * SceneObject.Create takes no world and the new objects turn up in that world's registry. The
 * tests then switch components and objects on and off and compare the lists, using DrawSequence as
 * the order.
 */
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
        Assert.Equal(new[] { a, b, c }, Live(registry));

        b.Enabled = false;
        // Disabling twice must be harmless; the second call may not take another renderer out of
        // the list.
        b.Enabled = false;
        Assert.Equal(new[] { a, c }, Live(registry));
        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { c }, Live(registry));
        b.Enabled = true;
        a.SceneObject.SetActive(true);
        // The renderer is already live again through its object, so this must neither list it
        // twice nor give it a new place.
        a.Enabled = true;
        Assert.Equal(new[] { c, b, a }, Live(registry)); // by the time each went live

        SceneObject.Destroy(c.SceneObject);
        Assert.Equal(3, registry.SpriteRenderers.Count); // still drawn in the frame its destruction was asked for
        world.Step(0.02f);
        Assert.Equal(new[] { b, a }, Live(registry));
        // Enabling what is already enabled must not register it again, or the count below would
        // exceed 2.
        for (int i = 0; i < registry.SpriteRenderers.Count; i++) registry.SpriteRenderers[i].Enabled = true;
        Assert.Equal(2, registry.SpriteRenderers.Count);
    }

    [Fact]
    public void Draw_sequence_orders_renderers_of_every_kind_by_when_they_went_live()
    {
        using var world = new World();
        var o = SceneObject.Create("o");
        var map = o.AddComponent<Tilemap>();
        var sprite = o.AddComponent<SpriteRenderer>();
        var fx = o.AddComponent<ParticleSystem>();
        // One counter serves the different kinds, so a tilemap, a sprite and a particle system can
        // be ordered against each other.
        Assert.True(map.DrawSequence < sprite.DrawSequence && sprite.DrawSequence < fx.DrawSequence);
        long before = map.DrawSequence;
        map.Enabled = false;
        map.Enabled = true;
        // Going live again takes a fresh number, which moves the map from first to last.
        Assert.True(map.DrawSequence > fx.DrawSequence && map.DrawSequence != before);
    }

    /// <summary>
    /// Gives the live renderers in draw order. The order of the registry's own list is not relied
    /// on, and the sort works on a copy so the registry stays untouched.
    /// </summary>
    private static SpriteRenderer[] Live(RenderRegistry registry)
    {
        var list = registry.SpriteRenderers.AsSpan().ToArray();
        Array.Sort(list, (x, y) => x.DrawSequence.CompareTo(y.DrawSequence));
        return list;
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
