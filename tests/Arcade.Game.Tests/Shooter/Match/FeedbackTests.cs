/*
 * Checks the effects that tell the player what happens: the boss banner, the blink on a hit and
 * the camera shake. Each test attaches one effect component to plain objects, causes its trigger
 * through the match, a static health value or a direct kick, and steps the world to see the effect
 * begin and then end.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Match;

public class FeedbackTests
{
    [Fact]
    public void A_boss_is_announced_by_name_when_it_enters_and_the_banner_goes_after_its_time()
    {
        // No boss is created by hand; the match itself, started at 6500 points, has to bring it
        // in.
        using var f = new ShooterFixture(6500);
        var banner = SceneObject.Create("Warning");
        var label = banner.AddComponent<Label>();
        var announcer = SceneObject.Create("Announcer").AddComponent<BossAnnouncer>();
        announcer.control = f.Controller;
        announcer.banner = banner;
        announcer.nameLabel = label;
        f.Run(1f);
        Assert.False(banner.ActiveSelf);
        // This reaches 4.2 seconds of match time, and the banner must be gone again by 6.7.
        f.Run(3f + 0.2f);
        Assert.True(banner.ActiveSelf);
        Assert.Equal("LEVIATHAN APPROACHING", label.text);
        f.Run(2.5f);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void A_boss_blinks_when_its_health_drops_and_only_then()
    {
        using var f = new ShooterFixture();
        f.World.Step(0.02f);
        var boss = SceneObject.Create("boss");
        var hull = SceneObject.Create("Hull", boss.Transform).AddComponent<MeshRenderer>();
        var flash = boss.AddComponent<HitFlash>();
        // The flash watches boss 2's health, so a drop in boss 1's must leave the hull white.
        flash.boss = 2;
        f.Run(0.1f);
        Assert.Equal(Color.White, hull.color);
        // Another boss's health falling is not this boss's hit.
        HealthBarScript.health -= 10f;
        f.World.Step(0.02f);
        Assert.Equal(Color.White, hull.color);
        HealthBarScript2.health -= 10f;
        f.World.Step(0.02f);
        Assert.Equal(flash.flashColor, hull.color);
        f.Run(0.1f);
        Assert.Equal(Color.White, hull.color);
    }

    [Fact]
    public void A_kick_shakes_the_camera_and_it_settles_back_where_it_was()
    {
        // A fixed seed gives the shake the same random offsets in each run, so the lower bound
        // below cannot fail by chance.
        using var world = new World(new WorldOptions { Seed = 3 });
        var camera = SceneObject.Create("Camera");
        camera.Transform.Position = new Vector3(0f, 30f, 4f);
        var shake = camera.AddComponent<ScreenShake>();
        world.Step(0.02f);
        ScreenShake.Kick(0.5f, 0.3f);
        float largest = 0f;
        // Five frames cover the first 0.1 of the kick's 0.3 seconds; the 15 after them reach 0.4,
        // past its end.
        for (int i = 0; i < 5; i++)
        {
            world.Step(0.02f);
            largest = MathF.Max(largest, shake.Offset.Length());
            Assert.Equal(30f, camera.Transform.Position.Y);
        }
        // Two axes of up to 0.5 each give a length of at most about 0.707. Height is not one of
        // them, as the loop checks.
        Assert.InRange(largest, 0.05f, 0.5f * MathF.Sqrt(2f));
        for (int i = 0; i < 15; i++) world.Step(0.02f);
        Assert.Equal(new Vector3(0f, 30f, 4f), camera.Transform.Position);
    }
}
