namespace Arcade.Leaderboard;

/// <summary>The two request shapes the service answers.</summary>
internal enum RequestKind
{
    None,
    Add,
    Pipe,
}
