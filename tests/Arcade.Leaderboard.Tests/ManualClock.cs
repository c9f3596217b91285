namespace Arcade.Leaderboard.Tests;

/// <summary>A clock the test sets by hand, so stored timestamps are known.</summary>
internal sealed class ManualClock(long unixSeconds) : TimeProvider
{
    public long UnixSeconds { get; set; } = unixSeconds;

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(UnixSeconds);
}
