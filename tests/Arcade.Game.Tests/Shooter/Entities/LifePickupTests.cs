/*
 * Checks that a body tagged "Player" touching a life pickup adds one to the class-wide health and
 * logs the new total, while one tagged "Enemy" changes nothing.
 */
using System.Numerics;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;
using static Arcade.Game.Tests.Shooter.Entities.ShooterFixture;

namespace Arcade.Game.Tests.Shooter.Entities;

public class LifePickupTests : IDisposable
{
    private readonly ShooterFixture _f = new();

    public void Dispose()
    {
        Done_GameController.health = 1; // its starting value; it is class-wide
        _f.Dispose();
    }

    [Theory]
    [InlineData(1, "Player", 2)]
    [InlineData(3, "Player", 4)] // the match controller brings it back to 3 itself
    [InlineData(1, "Enemy", 1)]
    public void The_ship_touching_a_life_pickup_adds_a_life_and_logs_it(int before, string toucherTag, int after)
    {
        Done_GameController.health = before;
        var pickup = PickupTests.Pickup("Life", Vector3.Zero);
        // Sits beside the The_PowerUp that the helper adds, so both scripts are present at the
        // touch.
        pickup.SceneObject.AddComponent<Lifescript>();
        var toucher = Body("toucher", Vector3.Zero, toucherTag, 0.5f);
        toucher.isKinematic = true;

        _f.Frames(2);

        Assert.Equal(after, Done_GameController.health);
        // With health unchanged the log must be empty, so the "Enemy" row also rules out a stray
        // message.
        Assert.Equal(after != before ? new[] { "ADDED HEALTH: " + after } : [], _f.LogTexts);
    }
}
