namespace Arcade.Leaderboard;

/// <summary>The database the leaderboard keeps its scores in.</summary>
public enum LeaderboardProvider
{
    /// <summary>Chosen from the connection string: a <c>Host</c> or <c>Server</c> key means PostgreSQL, anything else SQLite.</summary>
    Auto,

    /// <summary>A local SQLite file (the default; one machine).</summary>
    Sqlite,

    /// <summary>A PostgreSQL server through Npgsql (several service instances can share it).</summary>
    PostgreSql,
}
