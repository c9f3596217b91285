/*
 * Runs a boss with two weapons on one game clock: the enemy weapon that fires by itself, and the
 * controller that counts ticks, drops a special shot and silences that weapon for a while. The
 * test moves to times just before and just after each expected event and counts tagged objects,
 * sounds and log lines, so its steps depend on each other and must stay in order.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;
using Arcade.Kits.Shooter;
using static Arcade.Game.Tests.Shooter.Entities.ShooterFixture;

namespace Arcade.Game.Tests.Shooter.Entities;

public class WeaponTests : IDisposable
{
    private readonly ShooterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The stored templates carry the same tags but are not found, as the first zero count shows,
    /// so this counts spawned copies.
    /// </summary>
    private static int Count(string tag) => Find.AllWithTag(tag).Length;

    [Fact]
    public void The_special_shot_comes_every_tenth_tick_and_silences_the_enemy_weapon_for_three_and_a_half_seconds()
    {
        var boss = Object("boss", new Vector3(10f, 0f, 10f));
        var weapon = SceneObject.Create("gun", boss.Transform).AddComponent<EnemyWeapon>(); // its own sound, if any, is not the boss's
        weapon.shot = Template("bolt", "EnemyShot");
        weapon.delay = 0.25f;
        weapon.fireRate = 0.5f;
        Sound(boss, "special-sound");
        var controller = boss.AddComponent<WeaponController>();
        controller.weapon = weapon;
        controller.shot2 = Template("special", "Special");
        controller.spawnValues = new Vector3(1f, 2f, 3f);
        controller.fireRate1 = 1f;
        controller.delay1 = 0f;

        _f.RunUntil(8.5f); // ticks at 0..8: nine of them
        Assert.Equal(0, Count("Special"));
        _f.RunUntil(9.1f); // the tenth tick
        var special = Assert.Single(Find.AllWithTag("Special"));
        Near(new Vector3(1f, 2f, 3f), special.Transform.Position);
        Assert.Equal(Quaternion.Identity, special.Transform.Rotation);
        Assert.Equal(0, _f.Played("special-sound"));
        int shots = Count("EnemyShot");
        // The tenth tick is at 9, before the next shot would come at 9.25, so the last one is 0.25
        // + 17 × 0.5 = 8.75.
        Assert.Equal(18, shots); // 0.25, 0.75 … 8.75

        _f.RunUntil(9.4f);
        Assert.Equal(0, _f.Played("special-sound"));
        _f.RunUntil(9.6f);
        Assert.Equal(1, _f.Played("special-sound")); // half a second after the drop
        _f.RunUntil(12.4f);
        Assert.Equal(shots, Count("EnemyShot")); // silent through the sequence
        Assert.Equal(13, controller.i); // the ticks went on counting
        // The silence ends at 9 + 3.5 = 12.5, between the ticks at 12 and 13, and sets the counter
        // back to zero.
        _f.RunUntil(12.6f);
        Assert.Equal(0, controller.i);
        // The weapon starts over at 12.5, so its first shot comes at 12.75 and the next only at
        // 13.25.
        _f.RunUntil(12.9f); // resumed after the weapon's own delay
        Assert.Equal(shots + 1, Count("EnemyShot"));

        _f.RunUntil(21.5f); // ticks 1..9 after the reset at 13..21
        Assert.Equal(1, Count("Special"));
        _f.RunUntil(22.1f);
        Assert.Equal(2, Count("Special"));

        // Each tick logs its count: 1 to 13 for times 0 to 12, then 1 to 10 for times 13 to 22.
        var expected = new List<string>();
        for (int n = 1; n <= 13; n++) expected.Add(n.ToString());
        for (int n = 1; n <= 10; n++) expected.Add(n.ToString());
        Assert.Equal(expected, _f.LogTexts);
    }
}
