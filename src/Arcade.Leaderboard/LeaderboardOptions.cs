using System.Data.Common;
using System.Net;

namespace Arcade.Leaderboard;

/// <summary>Settings of the leaderboard service; the standalone service reads them from the configuration
/// section <c>Leaderboard</c> (so <c>Leaderboard__WriteCode</c> and friends work as environment variables).</summary>
public sealed class LeaderboardOptions
{
    /// <summary>The configuration section the standalone service binds.</summary>
    public const string SectionName = "Leaderboard";

    /// <summary>Shortest code accepted; the codes are the only thing guarding writes.</summary>
    public const int MinimumCodeLength = 16;

    /// <summary>Secret path segment that allows uploads (<c>{base}{WriteCode}/add/{name}/{score}</c>).</summary>
    public string WriteCode { get; set; } = "";

    /// <summary>Secret path segment that allows reading the list (<c>{base}{ReadCode}/pipe/</c>).</summary>
    public string ReadCode { get; set; } = "";

    /// <summary>ADO.NET connection string. Empty: a SQLite file at <see cref="DatabasePath"/>.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>SQLite file used when <see cref="ConnectionString"/> is empty.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>Which database <see cref="ConnectionString"/> points at; <see cref="LeaderboardProvider.Auto"/> guesses from its keys.</summary>
    public LeaderboardProvider Provider { get; set; } = LeaderboardProvider.Auto;

    /// <summary>Uploads allowed per minute from one remote address, counted per service instance; 0 turns the limit off.</summary>
    public int UploadsPerMinute { get; set; } = 30;

    /// <summary>Addresses of the proxies (for example the TLS proxy in front of the service) whose
    /// <c>X-Forwarded-For</c> header names the client that the upload limit counts. Empty (the default): the
    /// header is ignored and the connection's own address is counted.</summary>
    public string[] KnownProxies { get; set; } = [];

    /// <summary>Longest wait, in seconds, for the database (a write lock held by another upload, a slow query);
    /// past it the request answers 503.</summary>
    public int StorageTimeoutSeconds { get; set; } = 5;

    /// <summary>Path prefix in front of the codes; starts and ends with a slash.</summary>
    public string BasePath { get; set; } = "/lb/";

    /// <summary>Further boards, each with its own codes and order (for example a times board per level); empty: the
    /// service hosts the main board alone.</summary>
    public List<BoardOptions> Boards { get; set; } = new();

    /// <summary>Clock for the stored timestamps; tests replace it.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Lists what is wrong with these settings; empty when the service can start with them.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        CheckCode(problems, nameof(WriteCode), WriteCode);
        CheckCode(problems, nameof(ReadCode), ReadCode);
        if (WriteCode.Length > 0 && WriteCode == ReadCode)
        {
            problems.Add($"{SectionName}:{nameof(WriteCode)} and {SectionName}:{nameof(ReadCode)} must differ, otherwise every reader can upload.");
        }
        CheckBoards(problems);
        if (UploadsPerMinute < 0)
        {
            problems.Add($"{SectionName}:{nameof(UploadsPerMinute)} must be 0 (no limit) or more.");
        }
        if (StorageTimeoutSeconds is < 1 or > 300)
        {
            problems.Add($"{SectionName}:{nameof(StorageTimeoutSeconds)} must be from 1 to 300.");
        }
        foreach (string proxy in KnownProxies)
        {
            if (!IPAddress.TryParse(proxy, out _))
            {
                problems.Add($"{SectionName}:{nameof(KnownProxies)} holds '{proxy}', which is not an IP address.");
            }
        }
        if (string.IsNullOrEmpty(BasePath) || BasePath[0] != '/' || BasePath[^1] != '/' || BasePath.Contains('%') || BasePath.Contains('?'))
        {
            problems.Add($"{SectionName}:{nameof(BasePath)} must start and end with '/' (for example /lb/).");
        }
        if (ConnectionString.Length == 0 && DatabasePath.Length == 0)
        {
            problems.Add($"Set {SectionName}:{nameof(ConnectionString)} or {SectionName}:{nameof(DatabasePath)}.");
        }
        if (ConnectionString.Length > 0)
        {
            try
            {
                _ = new DbConnectionStringBuilder { ConnectionString = ConnectionString };
            }
            catch (ArgumentException)
            {
                // The text itself may hold a password, so it is not repeated.
                problems.Add($"{SectionName}:{nameof(ConnectionString)} is not a valid connection string.");
            }
        }
        return problems;
    }

    /// <summary>Where the standalone service keeps its SQLite file when neither a connection string nor a path is
    /// set: <c>arcade-leaderboard/leaderboard.db</c> in the per-user data folder (<c>$XDG_DATA_HOME</c>, else
    /// <c>~/.local/share</c> on Linux; the local application data folder elsewhere).</summary>
    public static string DefaultDatabasePath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "arcade-leaderboard", "leaderboard.db");
    }

    /// <summary>The provider actually used: <see cref="Provider"/>, or the one the connection string names.</summary>
    public LeaderboardProvider ResolveProvider()
    {
        if (Provider != LeaderboardProvider.Auto) return Provider;
        if (ConnectionString.Length == 0) return LeaderboardProvider.Sqlite;
        var keys = new DbConnectionStringBuilder { ConnectionString = ConnectionString };
        return keys.ContainsKey("Host") || keys.ContainsKey("Server") ? LeaderboardProvider.PostgreSql : LeaderboardProvider.Sqlite;
    }

    /// <summary>A copy, so a running service is not changed behind its back.</summary>
    internal LeaderboardOptions Clone()
    {
        var copy = (LeaderboardOptions)MemberwiseClone();
        copy.KnownProxies = (string[])KnownProxies.Clone();
        copy.Boards = Boards.ConvertAll(b => b.Clone());
        return copy;
    }

    private void CheckBoards(List<string> problems)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var codes = new HashSet<string>(StringComparer.Ordinal) { WriteCode, ReadCode };
        for (int i = 0; i < Boards.Count; i++)
        {
            var board = Boards[i];
            string key = $"{nameof(Boards)}:{i}";
            if (board is null)
            {
                problems.Add($"{SectionName}:{key} is empty.");
                continue;
            }
            if (board.Name.Length is 0 or > 64 || !board.Name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                problems.Add($"{SectionName}:{key}:{nameof(BoardOptions.Name)} must be 1 to 64 letters, digits, '-' or '_'.");
            else if (!names.Add(board.Name))
                problems.Add($"{SectionName}:{key}:{nameof(BoardOptions.Name)} '{board.Name}' names another board too.");
            CheckCode(problems, $"{key}:{nameof(BoardOptions.WriteCode)}", board.WriteCode);
            CheckCode(problems, $"{key}:{nameof(BoardOptions.ReadCode)}", board.ReadCode);
            // Each code opens exactly one board in one direction.
            if (board.WriteCode.Length > 0 && !codes.Add(board.WriteCode))
                problems.Add($"{SectionName}:{key}:{nameof(BoardOptions.WriteCode)} is used by another board or direction; every code must differ.");
            if (board.ReadCode.Length > 0 && !codes.Add(board.ReadCode))
                problems.Add($"{SectionName}:{key}:{nameof(BoardOptions.ReadCode)} is used by another board or direction; every code must differ.");
            if (!Enum.IsDefined(board.Order))
                problems.Add($"{SectionName}:{key}:{nameof(BoardOptions.Order)} must be HighestFirst or LowestFirst.");
        }
    }

    private static void CheckCode(List<string> problems, string name, string code)
    {
        if (string.IsNullOrEmpty(code))
        {
            problems.Add($"{SectionName}:{name} is not set; there are no built-in codes (environment variable {SectionName}__{name}).");
            return;
        }
        if (code.Length < MinimumCodeLength)
        {
            problems.Add($"{SectionName}:{name} must be at least {MinimumCodeLength} characters long.");
        }
        foreach (char c in code)
        {
            if (!IsUnreserved(c))
            {
                problems.Add($"{SectionName}:{name} may only hold letters, digits, '-', '.', '_' and '~'.");
                break;
            }
        }
    }

    // Characters that never need escaping in a path, so the raw request path holds the code as configured.
    private static bool IsUnreserved(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~';
}
