/*
 * Runs a PlaythroughStats component beside a live hero and reads its figures back, either directly
 * or through a JSON save file. Start builds the level and Kill supplies a death, while the tests
 * move time on with the rig. Clock.Scale and PersistentDataRegistry.Instance are shared by the
 * whole process, so a test that changes the scale sets it back and a test that saves first points
 * the registry at its own file.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Game.Platformer.Hero;
using Arcade.Game.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The figures the results screen shows: time played (not while paused), deaths and the keys found, kept in
/// the save file between runs, and how the time reads.</summary>
public class PlaythroughStatsTests : IDisposable
{
    private readonly HeroRig _rig = new();
    /// <summary>
    /// The random part of the name keeps test instances from sharing a file, as each test gets its
    /// own.
    /// </summary>
    private readonly string _saveFile = Path.Combine(Path.GetTempPath(), "arcade-stats-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        _rig.Dispose();
        // Deleting a file that does not exist does nothing, so tests that never save need no check
        // here.
        File.Delete(_saveFile);
    }

    private PlaythroughStats Start()
    {
        HeroRig.Floor(-30, 60);
        _rig.Spawn(new Vector2(0f, 0.01f));
        var stats = SceneObject.Create("level").AddComponent<PlaythroughStats>();
        _rig.Step(5);
        return stats;
    }

    /// <summary>
    /// The dealer's own damage is disabled so that the explicit call is the only hit.
    /// Invulnerability is ignored so that the hit cannot be refused, and the short wait lets the
    /// death be handled.
    /// </summary>
    private void Kill()
    {
        var dealer = SceneObject.Create("dealer").AddComponent<DamageDealer>();
        dealer.DisableDamage();
        dealer.damage = 99;
        _rig.Health.TakeDamage(dealer, ignoreInvulnerability: true);
        _rig.Seconds(0.2f);
    }

    [Fact]
    public void Time_stands_still_while_paused_and_deaths_and_keys_found_are_counted_even_once_the_key_is_used()
    {
        var stats = Start();
        _rig.Seconds(1f);
        double before = stats.Time;
        // Start has already run five steps of 0.02 s, so about 1.1 is expected after one more
        // second.
        Assert.InRange(before, 1.0, 1.2);
        Clock.Scale = 0f;
        // The steps still run at scale zero; only the counted time must stand still.
        _rig.Seconds(2f);
        Assert.Equal(before, stats.Time);
        Clock.Scale = 1f;

        var inventory = _rig.Hero.GetComponent<InventoryController>()!;
        inventory.AddItem("Gold Key");
        // The key is gone again before the check, so Seen has to remember it apart from what is
        // held.
        inventory.RemoveItem("Gold Key"); // opened a door
        Kill();
        Assert.Equal(1, stats.Deaths);
        Assert.Contains("Gold Key", stats.Seen);
    }

    [Fact]
    public void The_figures_go_through_the_save_file_and_an_edited_one_with_negative_figures_reads_as_zero()
    {
        var stats = Start();
        _rig.Seconds(1f);
        _rig.Hero.GetComponent<InventoryController>()!.AddItem("Blue Key");
        Kill();
        var registry = PersistentDataRegistry.Instance;
        registry.SaveFilePath = _saveFile;
        registry.SaveAllData();

        // A new registry has nothing in memory, so these figures can only have come from the file.
        var read = PlaythroughStats.Read(new PersistentDataRegistry { SaveFilePath = _saveFile });
        Assert.Equal(stats.Time, read.Time, 3);
        Assert.Equal(1, read.Deaths);
        Assert.Contains("Blue Key", read.Seen);

        File.WriteAllText(_saveFile, """
            { "format": 1, "records": { "Playthrough": [ { "type": "double", "value": -5 }, { "type": "int", "value": -2 }, { "type": "stringList", "value": [] } ] } }
            """);
        read = PlaythroughStats.Read(new PersistentDataRegistry { SaveFilePath = _saveFile });
        Assert.Equal((0.0, 0), (read.Time, read.Deaths));
    }

    /// <summary>
    /// JSON has no literal for NaN or infinity, so those arrive as strings. 1e400 is a valid JSON
    /// number too large for a double, and it must end at the same cap as 1e300.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"", "3", 0.0, 3)]
    [InlineData("\"Infinity\"", "2147483647", PlaythroughStats.MaxTime, PlaythroughStats.MaxDeaths)]
    [InlineData("1e300", "0", PlaythroughStats.MaxTime, 0)]
    [InlineData("1e400", "0", PlaythroughStats.MaxTime, 0)]
    public void Not_a_number_and_absurd_figures_in_a_save_are_clamped_and_a_death_after_them_still_counts_up(string time, string deaths, double readTime, int readDeaths)
    {
        File.WriteAllText(_saveFile, $$"""
            { "format": 1, "records": { "Playthrough": [ { "type": "double", "value": {{time}} }, { "type": "int", "value": {{deaths}} }, { "type": "stringList", "value": ["Blue Key", "Blue Key"] } ] } }
            """);
        var read = PlaythroughStats.Read(new PersistentDataRegistry { SaveFilePath = _saveFile });
        Assert.Equal((readTime, readDeaths), (read.Time, read.Deaths));

        var stats = Start();
        PersistentDataRegistry.Instance.SaveFilePath = _saveFile;
        Assert.True(PersistentDataRegistry.Instance.Load(stats));
        Kill();
        // A count of 3 becomes 4, while one already at the cap stays there and does not overflow.
        Assert.Equal(Math.Min(PlaythroughStats.MaxDeaths, readDeaths + 1), stats.Deaths);
        Assert.InRange(stats.Time, readTime, PlaythroughStats.MaxTime);
        // The save lists the key twice, and loading must keep it once.
        Assert.Single(stats.Seen, "Blue Key");
    }

    /// <summary>
    /// Fractions are cut, not rounded: 754.6 is 12 × 60 + 34.6 and reads 12:34. Hours appear from
    /// 3600 on, and negative or non-finite times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(754.6, "12:34")]
    [InlineData(3600, "1:00:00")]
    [InlineData(-3, "0:00")]
    [InlineData(double.NaN, "0:00")]
    [InlineData(double.PositiveInfinity, "0:00")]
    public void The_time_reads_as_minutes_and_seconds(double seconds, string shown)
        => Assert.Equal(shown, ResultsSummary.FormatTime(seconds));
}
