/*
 * Checks that a boss goes down when the controller's dead flag for its own number is raised,
 * without any contact or damage. A copy spawned from a boss template first lives through a quiet
 * spell, then through another boss's flag, and must explode and vanish only after its own.
 */
using Arcade.Engine;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Match;

public class BossWreckTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_boss_whose_kill_was_registered_elsewhere_explodes_and_leaves_the_field(int k)
    {
        using var f = new ShooterFixture();
        f.World.Step(0.02f);
        var template = ShooterFixture.Boss("boss" + k, k == 1 ? "UAT" : k == 2 ? "BLUE" : "RED");
        var wreck = (BossWreck)template.AddComponent(new BossWreck());
        wreck.boss = k;
        wreck.explosion = ShooterFixture.Template("bigBang");
        var boss = SceneObject.Spawn(template);
        f.Run(0.2f);
        Assert.True(boss.Exists());

        // Another boss's kill leaves this one alone.
        f.Controller.bossIsDead1 = k != 1;
        // Boss 1 is tried against boss 2's flag, and bosses 2 and 3 against boss 1's.
        f.Controller.bossIsDead2 = k == 1;
        f.Run(0.2f);
        Assert.True(boss.Exists());

        if (k == 1) f.Controller.bossIsDead1 = true;
        else if (k == 2) f.Controller.bossIsDead2 = true;
        else f.Controller.bossIsDead3 = true;
        f.Run(0.1f);
        Assert.False(boss.Exists());
        // The explosion template carries a SpawnMark, so its copy is recorded by name, and exactly
        // one may appear.
        Assert.Single(f.SpawnedNames, n => n == "bigBang");
        Assert.Null(Find.WithTag("boss"));
    }
}
