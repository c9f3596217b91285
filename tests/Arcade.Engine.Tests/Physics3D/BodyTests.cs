/*
 * Checks how 3D bodies integrate velocity, take up gravity, gather colliders and carry child
 * objects into contacts. xUnit makes a new instance for each test, so every test gets its own
 * World from the field and Dispose closes it. Body creates an object with a body at a place,
 * Seconds advances the world in steps of 0.02, and Near compares vectors by distance. ContactLog
 * is static, so the tests that read it clear it first.
 */
using System.Numerics;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Tests.Physics3D;

public class BodyTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private void Seconds(float seconds)
    {
        // Rounding matters because 0.3f / 0.02f need not come out as exactly 15, and cutting off
        // the fraction could lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) _world.Step(0.02f);
    }

    private static RigidBody3D Body(string name, Vector3 position)
    {
        var obj = SceneObject.Create(name);
        obj.Transform.Position = position;
        return obj.AddComponent<RigidBody3D>();
    }

    /// <summary>
    /// The tolerance is an absolute distance. A NaN in the actual vector fails too, since a
    /// comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Velocities_are_integrated_each_step_and_a_kinematic_body_moves_only_when_told()
    {
        var moving = Body("moving", new Vector3(1f, 0f, 0f));
        moving.velocity = new Vector3(1f, -2f, 3f);
        var spinning = Body("spinning", Vector3.Zero);
        spinning.angularVelocity = new Vector3(0f, MathF.PI, 0f);
        var kinematic = Body("kinematic", Vector3.Zero);
        // Both velocities are set below on purpose: a kinematic body must ignore them and still be
        // at its start after a second.
        kinematic.isKinematic = true;
        kinematic.velocity = new Vector3(5f, 0f, 0f);
        kinematic.angularVelocity = new Vector3(5f, 0f, 0f);

        Seconds(1f);

        Near(new Vector3(2f, -2f, 3f), moving.Position);
        // Half a turn a second about the world's up axis: forward now points backwards.
        Near(new Vector3(0f, 0f, -1f), spinning.Transform.Forward);
        Near(Vector3.Zero, kinematic.Position);
        Assert.Equal(Quaternion.Identity, kinematic.Rotation);

        // No step runs between these calls and the checks, so on a kinematic body both moves must
        // reach the transform at once.
        kinematic.MovePosition(new Vector3(0f, 0f, 4f));
        kinematic.MoveRotation(Rotations.FromEuler(0f, 90f, 0f));
        Near(new Vector3(0f, 0f, 4f), kinematic.Transform.Position);
        Near(Vector3.UnitX, kinematic.Transform.Forward);
    }

    [Fact]
    public void Angular_velocity_turns_about_a_world_axis_even_when_the_body_is_already_turned()
    {
        var body = Body("tilted", Vector3.Zero);
        body.Rotation = Rotations.FromEuler(0f, 0f, 90f); // local up now lies along world -x
        // Turning about the body's own up, now world -x, would carry forward from +z to +y, so the
        // check on +x tells the two apart.
        body.angularVelocity = new Vector3(0f, MathF.PI / 2f, 0f);

        Seconds(1f);

        // A quarter turn about world y carries forward (+z) to +x, whatever the roll.
        Near(Vector3.UnitX, body.Transform.Forward);
    }

    [Fact]
    public void Only_bodies_that_use_gravity_fall_and_the_gravity_can_be_changed()
    {
        var falling = Body("falling", Vector3.Zero);
        falling.useGravity = true;
        var floating = Body("floating", Vector3.Zero);

        Seconds(1f);
        Near(new Vector3(0f, -9.81f, 0f), falling.velocity);
        // Stepwise integration gives 9.81 × 0.0004 × 1275 = 5.0 and the exact fall is 4.9; the
        // range accepts both.
        Assert.InRange(falling.Position.Y, -5.1f, -4.8f);
        Near(Vector3.Zero, floating.Position);

        // Set through the static entry point and read back from this world's system, to show that
        // they share one value.
        PhysicsQueries3D.Gravity = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), _world.GetSystem<Physics3DSystem>()!.Gravity);
        // Clears the speed of the first fall, so the next second shows the new gravity alone: 1 ×
        // 1 s = 1 along x.
        falling.velocity = Vector3.Zero;
        Seconds(1f);
        Near(new Vector3(1f, 0f, 0f), falling.velocity);
    }

    [Fact]
    public void A_body_owns_the_colliders_of_its_object_and_of_children_without_a_body_of_their_own()
    {
        var ship = SceneObject.Create("ship");
        var hull = ship.AddComponent<BoxCollider3D>();
        var wing = SceneObject.Create("wing", ship.Transform);
        var wingCollider = wing.AddComponent<SphereCollider3D>();
        var pod = SceneObject.Create("pod", ship.Transform);
        var podCollider = pod.AddComponent<SphereCollider3D>();
        var podBody = pod.AddComponent<RigidBody3D>();
        // The pod's body lies below the ship, and a collider does not take its body from a child.
        Assert.Null(hull.Body);

        var body = ship.AddComponent<RigidBody3D>(); // added after its colliders
        var owned = new List<Collider3D>();
        body.GetColliders(owned);

        // Sorted by name, "ship" before "wing", so the test does not depend on the order in which
        // GetColliders fills the list.
        Assert.Equal(new Collider3D[] { hull, wingCollider }, owned.OrderBy(c => c.Name));
        Assert.Same(body, wingCollider.Body);
        Assert.Same(podBody, podCollider.Body);

        body.Enabled = false;
        Assert.Null(hull.Body);
    }

    [Fact]
    public void A_moving_body_carries_its_child_colliders_into_contacts()
    {
        ContactLog.Clear();
        // At speed 10 the ship moves 0.2 a step: x is -0.85 after step 11 and -0.65 after step 12,
        // the first to touch. After 15 steps it is at -0.05, still inside the zone, so no end is
        // logged.
        var ship = Body("ship", new Vector3(-3.05f, 0f, 0f));
        var wing = SceneObject.Create("wing", ship.Transform);
        wing.AddComponent<SphereCollider3D>().radius = 0.25f;
        wing.AddComponent<ContactLog>();
        wing.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var zone = SceneObject.Create("zone");
        zone.Transform.Position = new Vector3(0f, 0f, 2f);
        zone.AddComponent<SphereCollider3D>().isTrigger = true;
        ship.velocity = new Vector3(10f, 0f, 0f);

        Seconds(0.3f);

        Assert.Equal(new[] { "wing begin zone" }, ContactLog.Journal);
        // The place logged must be that of the touching step, -0.65; the one before, -0.85, lies
        // outside the range.
        Assert.InRange(ContactLog.Positions[0], -0.75f, -0.55f);
    }

    [Fact]
    public void A_body_inside_a_moving_body_is_carried_before_its_contacts_are_found()
    {
        ContactLog.Clear();
        var carrier = Body("carrier", new Vector3(-3.05f, 0f, 0f));
        var pod = SceneObject.Create("pod", carrier.Transform);
        pod.AddComponent<SphereCollider3D>().radius = 0.25f;
        // The pod has a body of its own with no velocity, so it moves only because its parent
        // does. Its place has to be brought up to date before contacts are looked for, or the
        // begin would come late.
        pod.AddComponent<RigidBody3D>();
        pod.AddComponent<ContactLog>();
        var zone = SceneObject.Create("zone");
        zone.AddComponent<SphereCollider3D>().isTrigger = true;
        carrier.velocity = new Vector3(10f, 0f, 0f);

        Seconds(0.3f);

        Assert.Equal(new[] { "pod begin zone" }, ContactLog.Journal);
        Assert.InRange(ContactLog.Positions[0], -0.75f, -0.55f);
    }
}
