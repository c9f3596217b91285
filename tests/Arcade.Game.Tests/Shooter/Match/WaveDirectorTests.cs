using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Match;

public class WaveDirectorTests
{
    private static int Index(string name) => int.Parse(name[1..]);

    [Theory]
    [InlineData(499, 3, 10)]
    [InlineData(500, 4, 10)]
    [InlineData(1250, 5, 20)]
    [InlineData(2000 - 1, 5, 20)]
    [InlineData(12000 + 1, 9, 50)]
    public void The_score_band_picks_the_templates_and_the_wave_size(int score, int highestIndex, int count)
    {
        using var f = new ShooterFixture(score, gc => gc.boss3_1 = false);
        f.Run(3f + 1f + 10 * 0.5f + 0.1f);
        var hazards = f.SpawnedNames.Where(n => n.StartsWith('h')).Select(Index).ToList();
        Assert.NotEmpty(hazards);
        Assert.All(hazards, i => Assert.InRange(i, 0, highestIndex));
        Assert.Equal(count, f.Controller.hazardCount);
    }

    [Theory]
    [InlineData(3000, true, "boss1", 0)]
    [InlineData(3000, false, null, 25)]
    [InlineData(2000, true, "boss1", 0)]
    public void Boss_one_enters_in_its_window_once_and_the_band_at_its_upper_bound_waits(int score, bool stillToCome, string? boss, int count)
    {
        using var f = new ShooterFixture(score, gc => gc.boss1_1 = stillToCome);
        f.Run(3f + 1f + 0.1f);
        Assert.Equal(count, f.Controller.hazardCount);
        if (boss is null) Assert.DoesNotContain("boss1", f.SpawnedNames);
        else
        {
            Assert.Single(f.SpawnedNames, n => n == boss);
            Assert.True(f.Controller.bossmode);
            Assert.False(f.Controller.boss1_1);
        }
    }

    [Fact]
    public void Boss_one_enters_along_the_forward_axis_then_sways_sideways_until_its_kill_resumes_the_wave()
    {
        using var f = new ShooterFixture(2500);
        f.Run(3f + 1f + 0.1f);
        var body = Find.ByName("UAT")!.GetComponent<RigidBody3D>()!;
        Assert.Equal(new Vector3(0, 0, -1), body.velocity);
        Assert.False(f.Controller.health_bar!.ActiveSelf);
        f.Run(3.5f);
        Assert.Equal(new Vector3(-0.5f, 0, 0), body.velocity);
        Assert.True(f.Controller.health_bar.ActiveSelf);
        f.Run(3.5f);
        Assert.Equal(new Vector3(0.5f, 0, 0), body.velocity);
        f.Run(7.2f);
        Assert.Equal(new Vector3(-0.5f, 0, 0), body.velocity);
        Assert.Contains("False", f.Log);

        // The kill registered by the contact rules ends the sway; the wave goes on to 25 spawns.
        f.Controller.bossIsDead1 = true;
        f.Controller.bossmode = false;
        f.Controller.hazardCount = 25;
        f.Controller.score = 2600;
        f.Run(7f + 0.5f + 0.1f);
        Assert.Contains(f.SpawnedNames, n => n.StartsWith('h'));
    }

    [Fact]
    public void The_group_hazard_comes_three_times_two_at_one_point_half_a_second_apart()
    {
        var group = ShooterFixture.Template("group");
        var hazards = Enumerable.Repeat(group, 10).Concat(new[] { ShooterFixture.Boss("b1", "UAT"), ShooterFixture.Boss("b2", "BLUE"), ShooterFixture.Boss("b3", "RED") }).ToArray();
        using var f = new ShooterFixture(5000, null, hazards);
        f.Run(3f + 1f + 1.1f);
        var copies = SpawnMark.Spawned.Where(s => s.Name == "group").Take(3).ToList();
        Assert.Equal(3, copies.Count);
        Assert.Equal(copies[0].Position, copies[1].Position);
        // Waits end on the first frame at or after their time, so allow one frame.
        Assert.InRange(copies[1].Time - copies[0].Time, 0.49f, 0.53f);
        Assert.InRange(copies[2].Time - copies[1].Time, 0.49f, 0.53f);
    }

    [Fact]
    public void A_power_up_window_drops_once_per_match_at_a_wave_end()
    {
        using var f = new ShooterFixture(800, gc => gc.hazardCount = 1);
        f.Run(3f + 1f + 0.5f + 0.1f);
        Assert.Single(f.SpawnedNames, n => n.StartsWith('p'));
        Assert.True(f.Controller.PowerUpDropped(1));
        f.Run(3 * (0.5f + 2f) + 0.2f);
        Assert.Single(f.SpawnedNames, n => n.StartsWith('p'));
        Assert.Equal(1 + 1 + 3, f.Controller.waveCounter);
    }

    [Fact]
    public void The_bonus_start_brings_the_bosses_back_with_more_health()
    {
        using var f = new ShooterFixture(22000, gc => { gc.boss1_1 = gc.boss2_1 = gc.boss3_1 = false; gc.bossIsDead1 = gc.bossIsDead2 = gc.bossIsDead3 = true; });
        f.Run(3f + 1f + 0.1f);
        Assert.True(f.Controller.bonusRound);
        Assert.Equal(1000f, f.Bar1.maxHealth);
        Assert.Equal(1500f, f.Bar2.maxHealth);
        Assert.Equal(2000f, f.Bar3.maxHealth);
        Assert.Equal(1000f, HealthBarScript.health);
        Assert.Equal(2000f, HealthBarScript3.health);
        Assert.Contains("boss1", f.SpawnedNames);
        Assert.False(f.Controller.bossIsDead1);
    }

    [Fact]
    public void The_director_stops_at_the_end_of_the_wave_in_which_the_match_ended()
    {
        using var f = new ShooterFixture(0, gc => gc.hazardCount = 4);
        f.Run(3f + 1f + 0.1f);
        f.Controller.GameOver();
        int before = f.SpawnedNames.Count();
        f.Run(4 * 0.5f + 2f + 0.1f);
        Assert.True(f.Controller.IsRestartPending);
        Assert.True(f.SpawnedNames.Count() > before);
        int after = f.SpawnedNames.Count();
        f.Run(5f);
        Assert.Equal(after, f.SpawnedNames.Count());
    }

    [Fact]
    public void A_boss_killed_during_its_entry_lets_the_waves_go_on()
    {
        using var f = new ShooterFixture(2500);
        f.Run(3f + 1f + 0.1f);
        var boss = Find.WithTag("boss")!;
        SceneObject.Destroy(boss);
        f.Controller.bossIsDead1 = true;
        f.Controller.bossmode = false;
        f.Controller.hazardCount = 25;
        f.Run(3.5f + 3.5f + 1f);
        Assert.DoesNotContain(f.World.LogBook.Memory.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(f.SpawnedNames, n => n.StartsWith('h'));
    }
}
