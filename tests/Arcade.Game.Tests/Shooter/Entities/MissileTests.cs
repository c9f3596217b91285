/*
 * Tests the homing missile's search for a target by tag, its steering and its contact with other
 * objects. xUnit makes a new instance for each test case, so each starts in a fresh
 * ShooterFixture, places its objects, advances whole frames and reads back positions, flags or log
 * lines. A missile steers while isLookingAtObject is set, flies straight on once it has come
 * within focusDistance, and stands still when it has no live target.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;
using static Arcade.Game.Tests.Shooter.Entities.ShooterFixture;

namespace Arcade.Game.Tests.Shooter.Entities;

public class MissileTests : IDisposable
{
    private readonly ShooterFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static Homeing_Missle Missile(Vector3 at, string tag)
    {
        var obj = Object("missile", at);
        var m = obj.AddComponent<Homeing_Missle>();
        m.targetTag = tag;
        return m;
    }

    [Fact]
    public void A_missile_turns_to_its_target_flies_at_its_speed_and_coasts_once_close()
    {
        var target = Object("ship", new Vector3(20f, 0f, 0f), "Player");
        var missile = Missile(Vector3.Zero, "Player");
        Assert.Equal((15f, 1000f, 5f, true), (missile.speed, missile.rotationSpeed, missile.focusDistance, missile.isLookingAtObject));

        _f.Frames(1);
        Assert.Same(target.Transform, missile.target);
        // The first step goes along the old heading, then it turns to face the target as seen before the step.
        Near(new Vector3(0f, 0f, 15f * ShooterFixture.Dt), missile.Transform.Position);
        // One frame is enough for the whole quarter turn from +z to +x.
        Near(Vector3.UnitX, missile.Transform.Forward, 1e-4f);

        var before = missile.Transform.Position;
        _f.Frames(10);
        Assert.Equal(15f * 10 * ShooterFixture.Dt, Vector3.Distance(before, missile.Transform.Position), 3);

        while (missile.isLookingAtObject) _f.Frames(1);
        float distance = Vector3.Distance(missile.Transform.Position, target.Transform.Position);
        // The flag drops in the first frame that finds the missile within focusDistance, 5, and
        // that frame's travel can carry it slightly nearer, hence the margin down to 4.5.
        Assert.InRange(distance, 4.5f, 5f);

        var heading = missile.Transform.Forward;
        // Far outside the focus distance again, yet the missile must neither turn nor set its flag
        // again: coasting is final.
        target.Transform.Position = new Vector3(20f, 0f, 30f);
        _f.Frames(20);
        Near(heading, missile.Transform.Forward, 1e-4f);
        Assert.False(missile.isLookingAtObject);
    }

    [Fact]
    public void A_missile_without_a_target_or_whose_target_is_gone_hangs_where_it_is()
    {
        var lonely = Missile(new Vector3(1f, 0f, 1f), "Nobody");
        var target = Object("ship", new Vector3(0f, 0f, 30f), "Player");
        var orphan = Missile(Vector3.Zero, "Player");
        _f.Frames(5);
        var orphanAt = orphan.Transform.Position;
        SceneObject.Destroy(target);
        _f.Frames(10);

        Assert.Null(lonely.target);
        Near(new Vector3(1f, 0f, 1f), lonely.Transform.Position, 1e-6f);
        Near(orphanAt, orphan.Transform.Position, 15f * ShooterFixture.Dt + 1e-4f); // at most the frame before it went
        // A second, much tighter measurement: after the one frame of travel allowed above, the
        // missile must be at a complete stop.
        var now = orphan.Transform.Position;
        _f.Frames(5);
        Near(now, orphan.Transform.Position, 1e-6f);
    }

    [Fact]
    public void A_missile_with_no_tag_logs_its_error_at_start_and_every_frame_and_stays_put()
    {
        // Gives the missile something it could chase, so staying put shows that an empty tag does
        // not fall back on the ship.
        Object("ship", new Vector3(0f, 0f, 30f), "Player");
        var missile = Missile(Vector3.Zero, "");
        _f.Frames(3);

        var errors = _f.World.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(4, errors.Count); // start, then three frames
        Assert.All(errors, e => Assert.Equal("Please enter the tag of the object you'd like to target, in the field 'Target Tag' in the Inspector.", e));
        Assert.Equal(Vector3.Zero, missile.Transform.Position);
    }

    [Theory]
    [InlineData("Missle", true)]
    [InlineData("Enemy", false)]
    public void Touching_an_object_tagged_Missle_removes_both_at_once(string tag, bool removed)
    {
        // No object carries this tag, so the missile hovers at the origin and the contact comes
        // from the placement alone.
        var missile = Missile(Vector3.Zero, "Nobody");
        missile.SceneObject.AddComponent<RigidBody3D>();
        var sphere = missile.SceneObject.AddComponent<SphereCollider3D>();
        sphere.isTrigger = true;
        var other = Body("other", new Vector3(0.5f, 0f, 0f), tag, 0.5f);

        _f.Frames(2);

        Assert.Equal(!removed, missile.SceneObject.IsAlive);
        Assert.Equal(!removed, other.SceneObject.IsAlive);
        // Just one of the two objects has the missile script, so a contact logs a single line.
        Assert.Equal(removed ? 1 : 0, _f.LogTexts.Count(t => t == "Missle"));
    }
}
