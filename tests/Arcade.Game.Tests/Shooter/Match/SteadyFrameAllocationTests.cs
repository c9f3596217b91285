using Arcade.Engine;
using Arcade.Game.Shooter.Autopilot;
using Arcade.Game.Tests.Shooter.Autopilot;

namespace Arcade.Game.Tests.Shooter.Match;

/// <summary>Once warmed up, a match in steady play allocates nothing per frame: the autopilot planning and flying, the
/// ship firing, waves of hazards spawned, shot down, exploding and leaving the play area, the kills logged. The
/// hazards are worth nothing here, so the score (and with it the band of hazards) stays put and the stretch stays
/// steady.</summary>
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // hazards that dodge: each reused one starts its dodging again
    public void A_warmed_match_in_steady_play_allocates_nothing(bool evasive)
    {
        using var m = new PlayableMatch(seed: 5, hazardScore: 0, evasive: evasive);
        ShooterAutopilot.AddTo(m.World, seed: 5);
        m.Run(180f);
        // The in-memory log keeps every line; room for the stretch's lines first, as what it keeps is not garbage.
        var log = m.World.LogBook.Memory;
        for (int i = 0; i < 4096; i++) log.Write(new LogLine(LogLevel.Debug, ""));
        log.Clear();
        int waves = m.Controller.waveCounter;

        long before = GC.GetAllocatedBytesForCurrentThread();
        m.Run(60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(m.Controller.IsGameOver, "the ship must survive for the stretch to be steady");
        Assert.True(m.Controller.waveCounter > waves + 3, "waves must keep coming");
        Assert.True(log.Lines.Count > 10, "hazards must be shot down");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_moving_score_shows_its_digits_without_making_a_string()
    {
        using var f = new ShooterFixture();
        f.World.Step(0.02f);
        f.Controller.AddScore(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) f.Controller.AddScore(25);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(" 25010", f.Controller.score2!.Shown.ToString());
        Assert.Equal(0, bytes);
    }
}
