/*
 * Checks that the bar image is filled to shared health over maxHealth, held between 0 and 1: 1500
 * of 1000 gives 1, and -30 gives 0.
 */
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Shooter.Entities;

namespace Arcade.Game.Tests.Shooter.Entities;

public class HealthBarTests
{
    [Theory]
    [InlineData(1000f, 900f, 0.9f)]
    [InlineData(1000f, 0f, 0f)]
    [InlineData(1000f, -30f, 0f)]
    [InlineData(1000f, 1500f, 1f)]
    public void The_bar_fills_from_the_shared_health_clamped(float max, float health, float fill)
    {
        using var world = new World();
        var o = SceneObject.Create("bar");
        var image = o.AddComponent<UiImage>();
        var bar = o.AddComponent<HealthBarScript2>();
        bar.maxHealth = max;
        world.Step(0.02f);
        Assert.Equal(max, HealthBarScript2.health);
        // Set only after the first step, which has just put health at maxHealth.
        HealthBarScript2.health = health;
        world.Step(0.02f);
        Assert.Equal(fill, image.FillAmount, 4);
    }
}
