using System.Net;

namespace Arcade.Leaderboard.Tests;

/// <summary>The real service on loopback with a SQLite file in a fresh folder, and a client for it. With the
/// environment variable LEADERBOARD_TEST_POSTGRES set to a connection string, each service gets a fresh schema
/// on that PostgreSQL server instead, so the same tests cover the other provider where a server exists.</summary>
internal sealed class TestService : IAsyncDisposable
{
    private static readonly string? Postgres = Environment.GetEnvironmentVariable("LEADERBOARD_TEST_POSTGRES") is { Length: > 0 } cs ? cs : null;

    public const string WriteCode = "write0123456789abcdefABCDEF_-.~";
    public const string ReadCode = "read0123456789abcdef";

    private readonly string _folder;
    private readonly string? _schema;

    private TestService(string folder, string? schema, LeaderboardOptions options, CapturedLogs logs, LeaderboardHost host)
    {
        _folder = folder;
        _schema = schema;
        Options = options;
        Logs = logs;
        Host = host;
        Client = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public LeaderboardOptions Options { get; }

    public CapturedLogs Logs { get; }

    public LeaderboardHost Host { get; private set; }

    public HttpClient Client { get; private set; }

    /// <summary>Starts a service; <paramref name="configure"/> may change the options first.</summary>
    public static async Task<TestService> StartAsync(Action<LeaderboardOptions>? configure = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lb-test-" + Guid.NewGuid().ToString("N"));
        var options = new LeaderboardOptions
        {
            WriteCode = WriteCode,
            ReadCode = ReadCode,
            // A folder that does not exist yet: the service creates it.
            DatabasePath = Path.Combine(folder, "data", "scores.db"),
            UploadsPerMinute = 0,
        };
        string? schema = null;
        if (Postgres is not null)
        {
            schema = "t" + Guid.NewGuid().ToString("N");
            await PostgresAsync($"CREATE SCHEMA {schema}");
            options.ConnectionString = Postgres + ";Search Path=" + schema;
        }
        configure?.Invoke(options);
        var logs = new CapturedLogs();
        LeaderboardHost host = await LeaderboardHost.StartAsync(options, logs);
        return new TestService(folder, schema, options, logs, host);
    }

    /// <summary>Uploads with the name exactly as it goes into the path (no escaping or clean-up by the client).</summary>
    public Task<HttpResponseMessage> AddRawAsync(string escapedName, string score, string code = WriteCode) =>
        GetRawAsync($"{code}/add/{escapedName}/{score}");

    /// <summary>Sends <paramref name="relativePath"/> byte for byte, even broken escapes.</summary>
    public Task<HttpResponseMessage> GetRawAsync(string relativePath) =>
        Client.GetAsync(new Uri(Host.BaseAddress.AbsoluteUri + relativePath, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));

    /// <summary>Uploads <paramref name="name"/> percent-encoded as UTF-8 (so '/' goes as %2F) and expects success.</summary>
    public async Task AddAsync(string name, int score)
    {
        string escaped = Uri.EscapeDataString(name);
        // A bare "." or ".." segment would be taken as a step in the path by anything in between.
        if (escaped is "." or "..") escaped = escaped.Replace(".", "%2E", StringComparison.Ordinal);
        using HttpResponseMessage response = await AddRawAsync(escaped, score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("OK", await response.Content.ReadAsStringAsync());
    }

    /// <summary>The list answer, split into lines of fields.</summary>
    public async Task<string[][]> ListAsync()
    {
        using HttpResponseMessage response = await Client.GetAsync($"{ReadCode}/pipe/");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        byte[] body = await response.Content.ReadAsByteArrayAsync();
        string text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('|')).ToArray();
    }

    /// <summary>Stops the service and starts it again on the same file; <paramref name="whileStopped"/> runs between.</summary>
    public async Task RestartAsync(Action? whileStopped = null)
    {
        Client.Dispose();
        await Host.StopAsync();
        whileStopped?.Invoke();
        Host = await LeaderboardHost.StartAsync(Options, Logs);
        Client = new HttpClient { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>Takes the scores table's write lock from a connection of its own, as a long upload transaction or
    /// another instance would; disposing the result lets go.</summary>
    public async Task<IAsyncDisposable> HoldWriteLockAsync()
    {
        // Not pooled: closing must end the transaction and so let go of the lock.
        System.Data.Common.DbConnection connection = _schema is not null
            ? new Npgsql.NpgsqlConnection(Options.ConnectionString + ";Pooling=false")
            : new Microsoft.Data.Sqlite.SqliteConnection((Options.ConnectionString.Length > 0 ? Options.ConnectionString : "Data Source=" + Options.DatabasePath) + ";Pooling=false");
        await connection.OpenAsync();
        await using System.Data.Common.DbCommand command = connection.CreateCommand();
        command.CommandText = _schema is not null ? "BEGIN; LOCK TABLE scores IN EXCLUSIVE MODE" : "BEGIN IMMEDIATE";
        await command.ExecuteNonQueryAsync();
        return connection;
    }

    private static async Task PostgresAsync(string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(Postgres);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        if (_schema is not null) await PostgresAsync($"DROP SCHEMA {_schema} CASCADE");
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
