/*
 * Casts rays at shapes of known size and checks which object is hit, how far away and with what
 * normal. The tests place objects with Shapes.Make or by hand and query through Cast, which
 * forwards to the static PhysicsQueries3D. Except in the last test no step is run before a query,
 * so the answers must follow from how the objects stand at the moment of the call.
 */
using System.Numerics;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Physics3D;

public class RaycastTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The defaults filter nothing: unlimited distance, a mask with all bits set, and triggers
    /// included.
    /// </summary>
    private static bool Cast(Vector3 origin, Vector3 direction, out RayHit3D hit, float maxDistance = float.PositiveInfinity, int mask = ~0, bool hitTriggers = true)
        => PhysicsQueries3D.Raycast(origin, direction, out hit, maxDistance, mask, hitTriggers);

    /// <summary>
    /// The expected distance is 5 minus the extent towards the ray, such as 5 - 0.7071 for the
    /// turned box. At x = 1.4 the capsule's end sphere is centred at 0.4, so the ray enters 0.3
    /// before z = 5. NaN stands for a miss.
    /// </summary>
    [Theory]
    [InlineData("sphere 0.5", 0f, 4.5f)]
    [InlineData("box 1 1 1", 0f, 4.5f)]
    [InlineData("box 1 1 1 rot 0 45 0", 0f, 4.2929f)]
    [InlineData("box 2 2 2 scale 0.5", 0f, 4.5f)]
    [InlineData("capsule 0.5 3 x", 0f, 4.5f)]
    [InlineData("capsule 0.5 3 z", 0f, 3.5f)]
    [InlineData("capsule 0.5 3 x", 1.4f, 4.7f)] // through the round end only
    [InlineData("capsule 0.5 3 x", 2.5f, float.NaN)]
    public void A_ray_enters_each_shape_where_its_surface_lies(string shape, float x, float distance)
    {
        var target = Shapes.Make("target", shape, new Vector3(x, 0f, 5f));

        // The direction has length 2 while the distances are in world units, so the result must
        // not depend on that length.
        bool hit = Cast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var h);

        Assert.Equal(!float.IsNaN(distance), hit);
        if (!hit) return;
        Assert.Same(target, h.SceneObject);
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, distance), h.Point) < 1e-3f);
        Assert.True(h.Normal.Z < 0f, h.Normal.ToString());
    }

    /// <summary>
    /// Created from far to near, so creation order cannot yield the right answer by accident. The
    /// near box is raised by 0.3 and still covers the ray.
    /// </summary>
    [Fact]
    public void The_nearest_of_several_hits_is_given_and_the_next_one_when_it_is_gone()
    {
        var far = Shapes.Make("far", "capsule 0.5 2 y", new Vector3(0f, 0f, 8f));
        var middle = Shapes.Make("middle", "sphere 0.5", new Vector3(0.2f, 0f, 5f));
        var near = Shapes.Make("near", "box 1 1 1", new Vector3(0f, 0.3f, 3f));
        Shapes.Make("aside", "sphere 0.5", new Vector3(3f, 0f, 1f));

        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.SceneObject);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.Normal);

        near.SetActive(false);
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(middle, hit.SceneObject);

        // No step follows, so an object whose destruction was only just requested must already be
        // passed over.
        SceneObject.Destroy(middle);
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(far, hit.SceneObject);
        Assert.Equal(7.5f, hit.Distance, 4);
    }

    [Fact]
    public void Layers_distance_and_triggers_filter_what_a_ray_may_hit()
    {
        Assert.False(Cast(Vector3.Zero, Vector3.UnitZ, out _)); // no physics world yet
        var hidden = Shapes.Make("hidden", "sphere 0.5", new Vector3(0f, 0f, 2f));
        hidden.Layer = 3;
        Shapes.Make("volume", "sphere 0.5 trigger", new Vector3(0f, 0f, 4f));
        // A million units away, to show that the default distance is truly unlimited.
        var far = Shapes.Make("far", "sphere 0.5", new Vector3(0f, 0f, 1e6f));

        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(hidden, hit.SceneObject);

        // Clears bit 3 alone, which hides the object on layer 3 and leaves the other layers.
        int withoutThree = ~(1 << 3);
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out hit, mask: withoutThree));
        Assert.Equal("volume", hit.SceneObject.Name);

        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out hit, mask: withoutThree, hitTriggers: false));
        Assert.Same(far, hit.SceneObject);

        // The volume's surface is at 3.5, so 3.4 falls short and 3.6 reaches it.
        Assert.False(Cast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3.4f, mask: withoutThree));
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3.6f, mask: withoutThree));
        Assert.False(Cast(Vector3.Zero, Vector3.Zero, out _));
    }

    /// <summary>
    /// The boundary extends to 15 on both sides in z, so the ray starts inside it. Triggers are not
    /// filtered out here, yet the result must be the rock's surface at z = 7, which is 12 from the
    /// start.
    /// </summary>
    [Fact]
    public void A_ray_from_inside_a_volume_passes_out_of_it_and_hits_what_lies_beyond()
    {
        Shapes.Make("boundary", "box 20 20 30 trigger", Vector3.Zero);
        var rock = Shapes.Make("rock", "sphere 1", new Vector3(0f, 0f, 8f));

        Assert.True(Cast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));

        Assert.Same(rock, hit.SceneObject);
        Assert.Equal(12f, hit.Distance, 4);
    }

    /// <summary>
    /// The wing's collider belongs to the body on its parent, so the hit gives the ship as object
    /// and the wing only as collider. The rock has no body and is named itself.
    /// </summary>
    [Fact]
    public void A_hit_names_the_body_object_when_the_collider_belongs_to_a_body()
    {
        var ship = SceneObject.Create("ship");
        ship.AddComponent<RigidBody3D>();
        var wing = SceneObject.Create("wing", ship.Transform);
        var wingCollider = wing.AddComponent<BoxCollider3D>();
        wing.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var rock = Shapes.Make("rock", "sphere 0.5", new Vector3(3f, 0f, 5f));

        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(ship, hit.SceneObject);
        Assert.Same(wingCollider, hit.Collider);

        Assert.True(PhysicsQueries3D.Raycast(new Ray3(new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 3f)), out hit));
        Assert.Same(rock, hit.SceneObject);
        Assert.Null(hit.Body);
    }

    [Fact]
    public void Shapes_are_cast_as_the_objects_stand_now_not_as_the_last_step_left_them()
    {
        var rock = Shapes.Make("rock", "sphere 0.5", new Vector3(0f, 0f, 5f));
        _world.Step(0.02f);
        // Moved after the step and not stepped again: 9.5 is the distance to the new place, 4.5
        // would be the old one.
        rock.Transform.Position = new Vector3(0f, 0f, 10f);

        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);
    }
}
