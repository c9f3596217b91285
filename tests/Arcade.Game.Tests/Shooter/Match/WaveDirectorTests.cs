/*
 * Drives the shooter's wave loop through ShooterFixture from a chosen starting score and checks
 * which hazards, bosses and power-ups it spawns. A test sets the controller's flags in the
 * fixture's callback, runs the simulated time forward, then reads SpawnedNames, the controller's
 * fields and the boss bodies. The run times are sums of the loop's waits: 3 + 1 seconds before the
 * first wave, 0.5 per hazard and 2 after a wave, plus a small margin. If one of those waits
 * changes, the sums here must change with it.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Match;

public class WaveDirectorTests
{
    /// <summary>
    /// Drops the first letter and parses the rest, so "h4" gives 4. A name without a number after
    /// its first letter throws, so callers filter by the 'h' prefix first.
    /// </summary>
    private static int Index(string name) => int.Parse(name[1..]);

    /// <summary>
    /// The rows sit at band edges: 499 and 500 differ in the highest template (3, then 4) but share
    /// the wave size 10, while 1999 and 12001 lie one point outside a score at which a boss can
    /// enter.
    /// </summary>
    [Theory]
    [InlineData(499, 3, 10)]
    [InlineData(500, 4, 10)]
    [InlineData(1250, 5, 20)]
    [InlineData(2000 - 1, 5, 20)]
    [InlineData(12000 + 1, 9, 50)]
    public void The_score_band_picks_the_templates_and_the_wave_size(int score, int highestIndex, int count)
    {
        // Boss three counts as already met, so its entry cannot empty the wave being measured.
        using var f = new ShooterFixture(score, gc => gc.boss3_1 = false);
        // Three waves: enough draws that the band's top template turns up.
        f.Run(3f + 1f + 3 * (count * 0.5f + 2f) + 0.1f);
        var hazards = f.SpawnedNames.Where(n => n.StartsWith('h')).Select(Index).ToList();
        Assert.All(hazards, i => Assert.InRange(i, 0, highestIndex));
        // The range check alone would also pass if the band's top template were never drawn, so it
        // has to appear at least once.
        Assert.Contains(highestIndex, hazards);
        Assert.Equal(count, f.Controller.hazardCount);
    }

    /// <summary>
    /// Sets the flag that says whether a boss has yet to enter. Any number other than 1 or 2 falls
    /// through to boss three.
    /// </summary>
    private static void StillToCome(Done_GameController gc, int boss, bool value)
    {
        if (boss == 1) gc.boss1_1 = value; else if (boss == 2) gc.boss2_1 = value; else gc.boss3_1 = value;
    }

    /// <summary>
    /// Pairs of rows share a score and differ in the flag: at 3000 a waiting boss one gives wave
    /// size 0, and once it has been met the band gives 25. The rows at 2000, 7000 and 12000 show
    /// that a boss also takes precedence exactly on a bound.
    /// </summary>
    [Theory]
    [InlineData(3000, 1, true, 0)]
    [InlineData(3000, 1, false, 25)]
    [InlineData(2000, 1, true, 0)]
    [InlineData(7000, 2, true, 0)]
    [InlineData(7000, 2, false, 35)]
    [InlineData(12000, 3, true, 0)]
    [InlineData(12000, 3, false, 50)]
    public void A_boss_enters_in_its_window_once_and_the_band_at_its_upper_bound_waits(int score, int boss, bool stillToCome, int count)
    {
        using var f = new ShooterFixture(score, gc => StillToCome(gc, boss, stillToCome));
        f.Run(3f + 1f + 0.1f);
        Assert.Equal(count, f.Controller.hazardCount);
        string name = "boss" + boss;
        if (!stillToCome) Assert.DoesNotContain(name, f.SpawnedNames);
        else
        {
            Assert.Single(f.SpawnedNames, n => n == name);
            Assert.True(f.Controller.bossmode);
            // Entering clears the boss's own flag, which is what keeps it from entering a second
            // time.
            Assert.False(boss == 1 ? f.Controller.boss1_1 : boss == 2 ? f.Controller.boss2_1 : f.Controller.boss3_1);
        }
    }

    /// <summary>
    /// Counts log lines that read exactly "False", the text a logged bool produces, so the tests
    /// can tell how often the request flag was written.
    /// </summary>
    private static int FalseLines(ShooterFixture f) => f.Log.Count(t => t == "False");

    [Theory]
    [InlineData(2500, 1, "UAT")]
    [InlineData(6500, 2, "BLUE")]
    public void A_swaying_boss_enters_along_the_forward_axis_then_sways_until_its_kill_resumes_the_wave(int score, int boss, string part)
    {
        using var f = new ShooterFixture(score);
        var bar = boss == 1 ? f.Controller.health_bar! : f.Controller.health_bar2!;
        f.Run(3f + 1f + 0.1f);
        var body = Find.ByName(part)!.GetComponent<RigidBody3D>()!;
        Assert.Equal(new Vector3(0, 0, -1), body.velocity);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(0, FalseLines(f));
        // Brings the clock to 7.6 s, just past the 3.5 s entry that began at about 4 s, so the
        // sway has started and the bar is showing.
        f.Run(3.5f);
        Assert.Equal(new Vector3(-0.5f, 0, 0), body.velocity);
        Assert.True(bar.ActiveSelf);
        // Boss 1 alone logs its request flag when its bar shows.
        Assert.Equal(boss == 1 ? 1 : 0, FalseLines(f));
        f.Run(3.5f);
        Assert.Equal(new Vector3(0.5f, 0, 0), body.velocity);
        // Each pass of the sway loop logs the request flag once.
        Assert.Equal(boss == 1 ? 2 : 1, FalseLines(f));
        // The sampled signs fit a first leg of 3.5 s followed by legs of 7 s: left at 7.6 s, right
        // at 11.1, left at 18.3, right at 25.3. At speed 0.5 that is 1.75 units out, then 3.5 back
        // across, which keeps the sway centred on the entry line.
        f.Run(7.2f);
        Assert.Equal(new Vector3(-0.5f, 0, 0), body.velocity);
        f.Run(7f);
        Assert.Equal(new Vector3(0.5f, 0, 0), body.velocity);
        Assert.Equal(boss == 1 ? 3 : 2, FalseLines(f));
        Assert.DoesNotContain(f.SpawnedNames, n => n.StartsWith('h'));

        // The kill registered by the contact rules ends the sway; the wave goes on to the kill's wave size.
        if (boss == 1) f.Controller.bossIsDead1 = true; else f.Controller.bossIsDead2 = true;
        f.Controller.bossmode = false;
        f.Controller.hazardCount = 25;
        f.Controller.score = score + 100;
        // Leaves room for a whole 7 s sway leg to finish before the kill is noticed, then for one
        // 0.5 s hazard wait.
        f.Run(7f + 0.5f + 0.1f);
        Assert.Contains(f.SpawnedNames, n => n.StartsWith('h'));
    }

    [Fact]
    public void Boss_three_enters_then_stops_and_the_waves_stay_empty_without_a_banner_while_it_lives()
    {
        using var f = new ShooterFixture(11500);
        f.Run(3f + 1f + 0.1f);
        var body = Find.ByName("RED")!.GetComponent<RigidBody3D>()!;
        Assert.Equal(new Vector3(0, 0, -1), body.velocity);
        Assert.False(f.Controller.health_bar3!.ActiveSelf);
        f.Run(3.6f);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(0f, f.Controller.speed);
        Assert.True(f.Controller.health_bar3.ActiveSelf);
        int waves = f.Controller.waveCounter;
        // Looks twice a second for 10 s, because a banner that came and went would be missed by
        // one check at the end.
        for (int i = 0; i < 20; i++)
        {
            f.Run(0.5f);
            Assert.False(f.Controller.Title!.ActiveSelf);
        }
        Assert.Equal(waves, f.Controller.waveCounter);
        Assert.DoesNotContain(f.SpawnedNames, n => n.StartsWith('h'));
    }

    [Fact]
    public void The_group_hazard_comes_three_times_two_at_one_point_half_a_second_apart()
    {
        var group = ShooterFixture.Template("group");
        // Ten copies of the same template fill the hazard slots, so whichever index is drawn gives
        // the group. The three bosses follow at the end of the array.
        var hazards = Enumerable.Repeat(group, 10).Concat(new[] { ShooterFixture.Boss("b1", "UAT"), ShooterFixture.Boss("b2", "BLUE"), ShooterFixture.Boss("b3", "RED") }).ToArray();
        using var f = new ShooterFixture(5000, null, hazards);
        // The extra 1.1 s covers the two half-second gaps between the three copies.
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
        // One hazard per wave makes a wave 0.5 s plus the 2 s pause, so the later run of 7.7 s
        // passes three more wave ends, at which the same window must not drop again.
        using var f = new ShooterFixture(800, gc => gc.hazardCount = 1);
        f.Run(3f + 1f + 0.5f + 0.1f);
        Assert.Single(f.SpawnedNames, n => n.StartsWith('p'));
        Assert.True(f.Controller.PowerUpDropped(1));
        f.Run(3 * (0.5f + 2f) + 0.2f);
        Assert.Single(f.SpawnedNames, n => n.StartsWith('p'));
        Assert.Equal(1 + 1 + 3, f.Controller.waveCounter);
    }

    [Theory]
    [InlineData(22000, 1)]
    [InlineData(28000, 2)]
    [InlineData(35000, 3)]
    public void The_bonus_start_brings_the_bosses_back_with_more_health(int score, int boss)
    {
        // The bonus start is set up by marking the three bosses as both met and dead.
        using var f = new ShooterFixture(score, gc => { gc.boss1_1 = gc.boss2_1 = gc.boss3_1 = false; gc.bossIsDead1 = gc.bossIsDead2 = gc.bossIsDead3 = true; });
        f.Run(3f + 1f + 0.1f);
        Assert.True(f.Controller.bonusRound);
        Assert.Equal(1000f, f.Bar1.maxHealth);
        Assert.Equal(1500f, f.Bar2.maxHealth);
        Assert.Equal(2000f, f.Bar3.maxHealth);
        // The health values are static and separate from the bars' maxHealth, so both have to be
        // raised. This happens for the three bosses together, although the score lets just one of
        // them in.
        Assert.Equal(1000f, HealthBarScript.health);
        Assert.Equal(1500f, HealthBarScript2.health);
        Assert.Equal(2000f, HealthBarScript3.health);
        Assert.Single(f.SpawnedNames, n => n.StartsWith("boss"));
        Assert.Contains("boss" + boss, f.SpawnedNames);
        Assert.True(f.Controller.bossmode);
        Assert.Equal(0, f.Controller.hazardCount);
        // The dead flags must be down again, or the returning boss would already count as killed.
        Assert.False(f.Controller.bossIsDead1 || f.Controller.bossIsDead2 || f.Controller.bossIsDead3);
    }

    [Fact]
    public void The_director_stops_at_the_end_of_the_wave_in_which_the_match_ended()
    {
        using var f = new ShooterFixture(0, gc => gc.hazardCount = 4);
        f.Run(3f + 1f + 0.1f);
        f.Controller.GameOver();
        int before = f.SpawnedNames.Count();
        // Long enough for a whole wave of four and its pause. Spawning goes on after GameOver
        // until the wave is done, hence the larger count below, and the restart is pending by
        // then.
        f.Run(4 * 0.5f + 2f + 0.1f);
        Assert.True(f.Controller.IsRestartPending);
        Assert.True(f.SpawnedNames.Count() > before);
        int after = f.SpawnedNames.Count();
        f.Run(5f);
        Assert.Equal(after, f.SpawnedNames.Count());
    }

    [Theory]
    [InlineData(2500, 1)]
    [InlineData(6500, 2)]
    [InlineData(11500, 3)]
    public void A_boss_killed_during_its_entry_keeps_its_bar_hidden_and_the_next_entry_speed(int score, int boss)
    {
        using var f = new ShooterFixture(score);
        f.Run(3f + 1f + 0.1f);
        var bossObject = Find.WithTag("boss")!;
        // What the contact rules' kill does.
        SceneObject.Destroy(bossObject);
        if (boss == 1) f.Controller.bossIsDead1 = true;
        else if (boss == 2) f.Controller.bossIsDead2 = true;
        else f.Controller.bossIsDead3 = true;
        f.Controller.bossmode = false;
        // A value that the entry does not set itself. Boss three's entry ends by setting speed to
        // 0, so finding -2 afterwards shows that this step was skipped.
        f.Controller.speed = -2f;
        f.Controller.hazardCount = 25;
        // Passes the moment at which the entry would have ended and shown the bar, with the boss
        // object already destroyed.
        f.Run(3.6f + 0.1f);
        Assert.False(f.Controller.health_bar!.ActiveSelf || f.Controller.health_bar2!.ActiveSelf || f.Controller.health_bar3!.ActiveSelf);
        Assert.Equal(-2f, f.Controller.speed);
        f.Run(3.5f + 1f);
        Assert.Equal(-2f, f.Controller.speed);
        Assert.DoesNotContain(f.World.LogBook.Memory.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(f.SpawnedNames, n => n.StartsWith('h'));
    }
}
