using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;

namespace Arcade.Game.Tests.Platformer.Levels;

/// <summary>The shipped heart pickup, run through by the shipped hero: a hurt hero takes a heart back and the pickup
/// goes; a hero at full health leaves it for later.</summary>
public sealed class ShippedPickupTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(3, 4, false)]
    [InlineData(5, 5, true)]
    public void Running_through_the_heart(int before, int after, bool stays)
    {
        HeroRig.Floor(-10, 30);
        var heart = SceneObject.Spawn(Templates.Find("Platformer/HealthPickup")!, new Vector3(3f, 0.5f, 0f), Quaternion.Identity);
        _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(5);
        _rig.Health.SetHealth(before);
        _rig.Hold(KeyCode.D, 60);
        Assert.Equal(after, _rig.Health.CurrentHealth);
        Assert.Equal(stays, heart.ActiveSelf);
        if (!stays) return;
        // Hurt later, the hero comes back for it.
        _rig.Health.SetHealth(2);
        _rig.Hold(KeyCode.A, 60);
        Assert.Equal(3, _rig.Health.CurrentHealth);
        Assert.False(heart.ActiveSelf);
    }
}
