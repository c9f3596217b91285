/*
 * Tests what happens when something touches a pickup: the effect, the sound, the hiding and the
 * delayed removal. Pickup builds the object, and the tests move a kinematic ship onto it and off
 * again, since a take happens on entering the trigger. The toucher's tag decides whether there is
 * a take at all, and the pickup's own tag whether it is then hidden and removed.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;
using Arcade.Game.Shooter.Entities;
using static Arcade.Game.Tests.Shooter.Entities.ShooterFixture;

namespace Arcade.Game.Tests.Shooter.Entities;

public class PickupTests : IDisposable
{
    private readonly ShooterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Shared with LifePickupTests. The 45 degree turn lets a test tell an effect that takes on the
    /// pickup's rotation from one left unturned, and the "Effect" tag lets it count the copies made
    /// from the template.
    /// </summary>
    internal static The_PowerUp Pickup(string tag, Vector3 at)
    {
        var obj = Object("pickup", at, tag);
        obj.Transform.Rotation = Rotations.FromEuler(0f, 45f, 0f);
        obj.AddComponent<SphereCollider3D>().isTrigger = true;
        obj.AddComponent<MeshRenderer>();
        Sound(obj, "pickup-sound");
        var p = obj.AddComponent<The_PowerUp>();
        p.pickupeffect = Template("sparkle", "Effect");
        return p;
    }

    [Theory]
    [InlineData("Speed")]
    [InlineData("Power")]
    [InlineData("Life")]
    public void The_ship_taking_a_pickup_shows_the_effect_hides_the_pickup_and_removes_it_after_a_moment(string tag)
    {
        var pickup = Pickup(tag, new Vector3(2f, 0f, 3f));
        var ship = Body("ship", new Vector3(0f, 0f, -10f), "Player", 0.5f);
        ship.isKinematic = true;
        _f.Frames(2);
        // Also shows that the template itself is not found by its tag, so later counts are of
        // spawned effects alone.
        Assert.Empty(Find.AllWithTag("Effect"));

        ship.Position = new Vector3(2f, 0f, 3f);
        _f.Frames(1);

        Assert.Equal(1, _f.Played("pickup-sound"));
        var effect = Assert.Single(Find.AllWithTag("Effect"));
        Near(new Vector3(2f, 0f, 3f), effect.Transform.Position);
        Assert.True(Rotations.Angle(pickup.Transform.Rotation, effect.Transform.Rotation) < 0.01f);
        // The object outlives the take for a while, so until its removal it is hidden by switching
        // off its renderer and collider.
        Assert.False(pickup.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(pickup.GetComponent<SphereCollider3D>()!.Enabled);

        ship.Position = new Vector3(0f, 0f, -10f);
        _f.Frames(2);
        ship.Position = new Vector3(2f, 0f, 3f); // no second take: its collider is off
        _f.Seconds(0.6f);
        Assert.True(pickup.SceneObject.IsAlive);
        Assert.Single(Find.AllWithTag("Effect"));
        // The pickup is alive after about 0.6 s and gone after about 0.8 s, which brackets the
        // removal delay.
        _f.Seconds(0.2f);
        Assert.False(pickup.SceneObject.IsAlive);
    }

    [Fact]
    public void Hazards_and_shots_pass_through_a_pickup()
    {
        var pickup = Pickup("Power", Vector3.Zero);
        Body("asteroid", Vector3.Zero, "Enemy", 0.5f);
        Body("shot", Vector3.Zero, "Untagged", 0.5f);
        // Longer than the removal delay, so a pickup wrongly taken would be gone by the check
        // below.
        _f.Seconds(1f);

        Assert.Empty(Find.AllWithTag("Effect"));
        Assert.Equal(0, _f.Played("pickup-sound"));
        Assert.True(pickup.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(pickup.SceneObject.IsAlive);
    }

    [Fact]
    public void A_pickup_of_another_kind_with_no_pickup_about_spawns_its_effect_but_stays_and_can_be_taken_again()
    {
        var pickup = Pickup("Untagged", Vector3.Zero);
        var ship = Body("ship", new Vector3(0f, 0f, -10f), "Player", 0.5f);
        ship.isKinematic = true;
        for (int take = 1; take <= 2; take++)
        {
            ship.Position = Vector3.Zero;
            _f.Frames(1);
            // The ship has to leave for a frame; staying inside the trigger would not count as a
            // new entry.
            ship.Position = new Vector3(0f, 0f, -10f);
            _f.Frames(1);
            // Effects are not cleared between takes, so the count equals the number of takes.
            Assert.Equal(take, Find.AllWithTag("Effect").Length);
            Assert.Equal(take, _f.Played("pickup-sound"));
        }
        // Outlasts the delay after which a "Speed", "Power" or "Life" pickup is removed.
        _f.Seconds(1f);
        Assert.True(pickup.SceneObject.IsAlive);
        Assert.True(pickup.GetComponent<MeshRenderer>()!.Enabled);
    }
}
