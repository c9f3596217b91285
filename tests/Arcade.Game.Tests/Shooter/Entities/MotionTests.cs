/*
 * Tests the scripts that move, spin, dodge or remove the shooter's objects, by adding them to
 * bodies in a fresh ShooterFixture and reading velocity, rotation or IsAlive after some frames.
 * Scripts on one body depend on each other: the evasive manoeuvre takes its forward speed from the
 * velocity that the mover sets at its start. EnemyShip builds that pair with fixed waits, so its
 * tests know when a dodge is under way.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;
using static Arcade.Game.Tests.Shooter.Entities.ShooterFixture;

namespace Arcade.Game.Tests.Shooter.Entities;

public class MotionTests : IDisposable
{
    private readonly ShooterFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-3f)]
    public void A_mover_flies_at_its_speed_along_its_own_forward_axis(float speed)
    {
        var body = Body("hazard", Vector3.Zero);
        body.Rotation = Rotations.FromEuler(0f, 90f, 0f); // forward is world +x
        body.SceneObject.AddComponent<Done_Mover>().speed = speed;

        _f.Seconds(1f);

        Near(new Vector3(speed, 0f, 0f), body.velocity);
        Near(new Vector3(speed, 0f, 0f), body.Position, 0.05f);
    }

    [Fact]
    public void A_fresh_trident_mover_flies_backwards_at_two_units_a_second()
    {
        var body = Body("trident", Vector3.Zero);
        var mover = body.SceneObject.AddComponent<Done_Trident_Mover>();
        Assert.Equal(-2f, mover.speed);

        _f.Frames(1);

        // The body is unturned, so its forward is +z and a speed of -2 becomes -2 on z.
        Near(new Vector3(0f, 0f, -2f), body.velocity);
    }

    [Fact]
    public void A_rotator_without_tumble_gives_no_spin_and_two_with_tumble_spin_differently_within_it()
    {
        var still = Body("still", Vector3.Zero);
        still.SceneObject.AddComponent<Done_RandomRotator>().tumble = 0f;
        var a = Body("a", Vector3.Zero);
        a.SceneObject.AddComponent<Done_RandomRotator>().tumble = 5f;
        var b = Body("b", Vector3.Zero);
        b.SceneObject.AddComponent<Done_RandomRotator>().tumble = 5f;

        _f.Frames(1);

        Assert.Equal(Vector3.Zero, still.angularVelocity);
        // The lower bound proves there is some spin; the upper one is tumble itself, the greatest
        // length the spin may have.
        Assert.InRange(a.angularVelocity.Length(), 1e-4f, 5f + 1e-4f);
        Assert.InRange(b.angularVelocity.Length(), 1e-4f, 5f + 1e-4f);
        // Normalised, so the axes themselves must differ and not merely the rates.
        Assert.NotEqual(Vector3.Normalize(a.angularVelocity), Vector3.Normalize(b.angularVelocity));
    }

    private static (RigidBody3D Body, Done_EvasiveManeuver Evasive) EnemyShip(Vector3 at, float forwardSpeed = 0f)
    {
        var body = Body("enemy", at);
        body.Rotation = Rotations.FromEuler(0f, 180f, 0f); // enemies face down the screen
        // Added before the mover on purpose: the mover still starts first, so the manoeuvre reads its speed.
        var e = body.SceneObject.AddComponent<Done_EvasiveManeuver>();
        body.SceneObject.AddComponent<Done_Mover>().speed = forwardSpeed;
        e.boundary = new Done_Boundary { xMin = -6f, xMax = 6f, zMin = -20f, zMax = 20f };
        e.tilt = 10f;
        e.dodge = 5f;
        e.smoothing = 7.5f;
        // Both components are equal here and in the two pairs below, which leaves no room for
        // chance in the timing: the first dodge begins after 0.1 s.
        e.startWait = new Vector2(0.1f, 0.1f);
        e.maneuverTime = new Vector2(1f, 1f);
        e.maneuverWait = new Vector2(1f, 1f);
        return (body, e);
    }

    [Theory]
    [InlineData(3f, -1f)]
    [InlineData(-3f, 1f)]
    [InlineData(0f, -1f)]
    public void An_evasive_ship_dodges_towards_the_middle_and_one_on_the_middle_dodges_left(float x, float sign)
    {
        // The size of a dodge varies from run to run, so its direction is checked on several
        // ships.
        for (int run = 0; run < 5; run++)
        {
            var (body, evasive) = EnemyShip(new Vector3(x, 0f, 0f));
            // Past the 0.1 s start wait but well within the 1 s manoeuvre, so the target is not
            // zero when it is read.
            _f.Seconds(0.2f);
            Assert.Equal(sign, MathF.Sign(evasive.TargetManeuver));
            Assert.InRange(MathF.Abs(evasive.TargetManeuver), 1f, 5f);
            Assert.Equal(sign, MathF.Sign(body.velocity.X));
            // The next ship appears at the same spot and must not meet this one.
            SceneObject.Destroy(body.SceneObject);
        }
    }

    [Fact]
    public void An_evasive_ship_keeps_its_forward_speed_eases_sideways_and_banks()
    {
        var (body, evasive) = EnemyShip(new Vector3(3f, 0f, 10f), forwardSpeed: 5f);
        _f.Frames(1);
        // The half turn about y makes forward -z, so a speed of 5 reads as -5.
        Assert.Equal(-5f, body.velocity.Z, 4);

        float previous = body.velocity.X;
        bool reached = false;
        for (int k = 0; k < 60; k++)
        {
            _f.Frames(1);
            float vx = body.velocity.X;
            // Sideways speed may change by at most smoothing times the frame time. At 7.5 units
            // per second each second, even the largest dodge of 5 is reached in about 0.67 s,
            // inside the 1 s manoeuvre.
            Assert.True(MathF.Abs(vx - previous) <= 7.5f * ShooterFixture.Dt + 1e-4f, $"vx jumped from {previous} to {vx}");
            // Before the first dodge both values can be zero; excluding zero keeps that from
            // passing as a target reached.
            reached |= MathF.Abs(vx - evasive.TargetManeuver) < 1e-4f && vx != 0f;
            previous = vx;
            Assert.Equal(-5f, body.velocity.Z, 4);
            Assert.Equal(0f, body.velocity.Y);
            // Bank: roll of -tilt degrees per unit of sideways speed.
            var expected = Rotations.FromEuler(0f, 0f, -10f * vx);
            // A sideways speed of -2 gives a roll of 20 degrees. The expected rotation has no yaw,
            // so the half turn from EnemyShip is gone, yet z speed holds at -5 because it does not
            // follow the current heading.
            Assert.True(Rotations.Angle(expected, body.Rotation) < 0.01f);
        }
        Assert.True(reached);
    }

    [Fact]
    public void An_evasive_ship_is_held_inside_the_boundary_and_at_height_zero()
    {
        // Starts beyond the x and z limits and above the plane, so the first frame has to pull it
        // back on all three axes. Its forward speed then keeps pressing it against zMin.
        var (body, _) = EnemyShip(new Vector3(10f, 2f, -30f), forwardSpeed: 5f);
        for (int k = 0; k < 100; k++)
        {
            _f.Frames(1);
            var p = body.Position;
            float slack = body.velocity.Length() * ShooterFixture.Dt + 1e-4f; // the body moves once more after the clamp
            Assert.InRange(p.X, -6f - slack, 6f + slack);
            Assert.InRange(p.Z, -20f - slack, 20f + slack);
            Assert.Equal(0f, p.Y);
        }
    }

    [Fact]
    public void The_boundary_destroys_whatever_leaves_it_and_leaves_what_enters_alone()
    {
        var volume = Object("Boundary", Vector3.Zero, "Boundary");
        var box = volume.AddComponent<BoxCollider3D>();
        // Centred on the origin, so its faces lie 5 units out on each axis.
        box.size = new Vector3(10f, 10f, 10f);
        box.isTrigger = true;
        volume.AddComponent<Done_DestroyByBoundary>();

        var leaving = new List<RigidBody3D>();
        foreach (var tag in new[] { "Untagged", "Player", "Enemy", "Power" })
        {
            // At 10 units a second it goes from x = 4 to x = 8 in the 0.4 s below, out through the
            // face at 5. The four tags show that the boundary spares none of them.
            var b = Body("out-" + tag, new Vector3(4f, 0f, 0f), tag, 0.5f);
            b.velocity = new Vector3(10f, 0f, 0f);
            leaving.Add(b);
        }
        // Travels from x = -8 to about -4, so it has crossed the face at -5 and is still inside
        // when checked.
        var entering = Body("in", new Vector3(-8f, 0f, 0f), "Enemy", 0.5f);
        entering.velocity = new Vector3(10f, 0f, 0f);

        _f.Seconds(0.4f);

        foreach (var b in leaving) Assert.False(b.SceneObject.IsAlive, b.SceneObject.Name);
        Assert.True(entering.SceneObject.IsAlive);
        Assert.True(volume.IsAlive);
    }

    [Fact]
    public void An_object_with_a_lifetime_is_destroyed_that_long_after_it_started()
    {
        // Moves the world clock off zero. A lifetime measured from the start of the world would
        // end 1.5 s after the object appears and fail the check at 1.9 s.
        _f.Seconds(0.5f);
        var obj = Object("explosion", Vector3.Zero);
        obj.AddComponent<Done_DestroyByTime>().lifetime = 2f;
        _f.Seconds(1.9f);
        // Switching off and on must neither cancel nor restart the countdown: the object still
        // goes by 2.1 s, where a restart would keep it until 3.9 s.
        obj.SetActive(false); // whatever happens meanwhile
        obj.SetActive(true);
        Assert.True(obj.IsAlive);
        _f.Seconds(0.2f);
        Assert.False(obj.IsAlive);
    }
}
