using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using SQLitePCL;

namespace Arcade.Leaderboard;

/// <summary>The scores table. Both databases run the same queries; only opening a connection and the
/// table definition differ. Every call opens its own (pooled) connection, so the service holds no state.</summary>
internal sealed class ScoreStore : IAsyncDisposable
{
    /// <summary>Most entries the list answer holds.</summary>
    public const int ListLength = 100;

    // Keeps each name's best score; the timestamp moves only when the score improves. One statement, so
    // concurrent uploads of the same name cannot lose an update between a read and a write.
    private const string UpsertSql =
        "INSERT INTO scores (name, score, at) VALUES (@name, @score, @at) " +
        "ON CONFLICT (name) DO UPDATE SET score = excluded.score, at = excluded.at WHERE excluded.score > scores.score";

    // Name last only to make ties of score and second repeatable.
    private const string TopSql = "SELECT name, score, at FROM scores ORDER BY score DESC, at ASC, name ASC LIMIT 100";

    private const string SqliteSchema =
        "PRAGMA journal_mode = WAL;" +
        "CREATE TABLE IF NOT EXISTS scores (name TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, at INTEGER NOT NULL) WITHOUT ROWID;" +
        "CREATE INDEX IF NOT EXISTS scores_rank ON scores (score DESC, at, name);" +
        BoardSchema;

    // COLLATE "C": names compare and sort by their bytes, as in SQLite.
    private const string PostgresSchema =
        "CREATE TABLE IF NOT EXISTS scores (name text COLLATE \"C\" NOT NULL PRIMARY KEY, score integer NOT NULL, at bigint NOT NULL);" +
        "CREATE INDEX IF NOT EXISTS scores_rank ON scores (score DESC, at, name);" +
        "CREATE TABLE IF NOT EXISTS board_scores (board text COLLATE \"C\" NOT NULL, name text COLLATE \"C\" NOT NULL, score integer NOT NULL, at bigint NOT NULL, PRIMARY KEY (board, name));" +
        "CREATE INDEX IF NOT EXISTS board_scores_rank ON board_scores (board, score, at, name);";

    // The further boards share one table, keyed by board; the main board keeps the table it always had, so a database
    // from before boards existed serves on unchanged.
    private const string BoardSchema =
        "CREATE TABLE IF NOT EXISTS board_scores (board TEXT NOT NULL, name TEXT NOT NULL, score INTEGER NOT NULL, at INTEGER NOT NULL, PRIMARY KEY (board, name)) WITHOUT ROWID;" +
        "CREATE INDEX IF NOT EXISTS board_scores_rank ON board_scores (board, score, at, name);";

    private const string BoardUpsertHighSql =
        "INSERT INTO board_scores (board, name, score, at) VALUES (@board, @name, @score, @at) " +
        "ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, at = excluded.at WHERE excluded.score > board_scores.score";

    private const string BoardUpsertLowSql =
        "INSERT INTO board_scores (board, name, score, at) VALUES (@board, @name, @score, @at) " +
        "ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, at = excluded.at WHERE excluded.score < board_scores.score";

    private const string BoardTopHighSql =
        "SELECT name, score, at FROM board_scores WHERE board = @board ORDER BY score DESC, at ASC, name ASC LIMIT 100";

    private const string BoardTopLowSql =
        "SELECT name, score, at FROM board_scores WHERE board = @board ORDER BY score ASC, at ASC, name ASC LIMIT 100";

    // busy_timeout: writers queue behind each other instead of failing, for as long as the storage timeout.
    // synchronous=NORMAL is safe in WAL mode (no corruption); a power cut may lose the last moments of
    // uploads, a restart loses nothing.
    private const string SqliteConnectionSetup = "PRAGMA busy_timeout = {0}; PRAGMA synchronous = NORMAL;";

    // List reads are shared by the requests waiting for them, so few run at once; more are opened and closed as needed.
    private const int MaxKeptReaders = 8;

    private string? _sqlite;
    private readonly NpgsqlDataSource? _postgres;
    private readonly int _timeoutSeconds;
    private readonly string _sqliteSetup;
    private readonly ConcurrentDictionary<string, ConcurrentBag<SqliteListReader>> _listReaders = new(StringComparer.Ordinal);
    private volatile bool _disposed;

    private ScoreStore(string? sqlite, NpgsqlDataSource? postgres, int timeoutSeconds)
    {
        _sqlite = sqlite;
        _postgres = postgres;
        _timeoutSeconds = timeoutSeconds;
        _sqliteSetup = string.Format(System.Globalization.CultureInfo.InvariantCulture, SqliteConnectionSetup, timeoutSeconds * 1000);
    }

    /// <summary>True when the SQLite file could only be opened for reading (its folder cannot be written): the list is
    /// served from it as it is, and uploads fail as storage unavailable.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Which database this store talks to.</summary>
    public LeaderboardProvider Provider => _postgres is null ? LeaderboardProvider.Sqlite : LeaderboardProvider.PostgreSql;

    public static ScoreStore Create(LeaderboardOptions options)
    {
        if (options.ResolveProvider() == LeaderboardProvider.PostgreSql)
        {
            return new ScoreStore(null, NpgsqlDataSource.Create(options.ConnectionString), options.StorageTimeoutSeconds);
        }
        var builder = options.ConnectionString.Length > 0
            ? new SqliteConnectionStringBuilder(options.ConnectionString)
            : new SqliteConnectionStringBuilder { DataSource = options.DatabasePath };
        builder.Pooling = true;
        // The driver retries a busy database on its own until this runs out (30 s unless set), on top of busy_timeout.
        builder.DefaultTimeout = options.StorageTimeoutSeconds;
        return new ScoreStore(builder.ToString(), null, options.StorageTimeoutSeconds);
    }

    /// <summary>Creates the table on first start (and the folder of a SQLite file).</summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        if (_sqlite is not null)
        {
            string file = new SqliteConnectionStringBuilder(_sqlite).DataSource;
            if (file.Length > 0 && file != ":memory:" && !file.StartsWith("file:", StringComparison.Ordinal))
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
                if (folder is not null) Directory.CreateDirectory(folder);
            }
        }
        try
        {
            await using DbConnection connection = await OpenAsync(ct);
            await using DbCommand command = connection.CreateCommand();
            command.CommandText = _sqlite is not null ? SqliteSchema : PostgresSchema;
            await command.ExecuteNonQueryAsync(ct);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_READONLY or raw.SQLITE_CANTOPEN && ExistingFile() is { } file)
        {
            // The file's folder cannot be written (nor its journal files made there): keep serving what the file holds.
            using (var failed = new SqliteConnection(_sqlite)) SqliteConnection.ClearPool(failed);
            _sqlite = new SqliteConnectionStringBuilder(_sqlite!)
            {
                DataSource = new Uri(Path.GetFullPath(file)).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
            }.ToString();
            await using DbConnection connection = await OpenAsync(ct);
            await using DbCommand check = connection.CreateCommand();
            check.CommandText = "SELECT count(*) FROM scores";
            await check.ExecuteScalarAsync(ct);
            IsReadOnly = true;
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable)
        {
            // Another instance created the table at the same moment; IF NOT EXISTS does not cover that race.
        }
    }

    // The SQLite file, when it names one that exists.
    private string? ExistingFile()
    {
        if (_sqlite is null) return null;
        string file = new SqliteConnectionStringBuilder(_sqlite).DataSource;
        return file.Length > 0 && file != ":memory:" && !file.StartsWith("file:", StringComparison.Ordinal) && File.Exists(file) ? file : null;
    }

    /// <summary>Stores <paramref name="score"/> for <paramref name="name"/> unless the name already has a score at least as high.</summary>
    public Task AddAsync(string name, int score, long unixSeconds, CancellationToken ct) => AddAsync(null, name, score, unixSeconds, ct);

    /// <summary>Stores <paramref name="score"/> for <paramref name="name"/> on <paramref name="board"/> (null: the main
    /// board) unless the name already has one at least as good in the board's order.</summary>
    public async Task AddAsync(BoardOptions? board, string name, int score, long unixSeconds, CancellationToken ct)
    {
        await using DbConnection connection = await OpenAsync(ct);
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = board is null ? UpsertSql : board.Order == BoardOrder.LowestFirst ? BoardUpsertLowSql : BoardUpsertHighSql;
        command.CommandTimeout = _timeoutSeconds;
        if (board is not null) AddParameter(command, "@board", DbType.String, board.Name);
        AddParameter(command, "@name", DbType.String, name);
        AddParameter(command, "@score", DbType.Int32, score);
        AddParameter(command, "@at", DbType.Int64, unixSeconds);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Appends the best <see cref="ListLength"/> entries to <paramref name="list"/>, best first, then oldest first.</summary>
    public Task ReadTopAsync(PipeText list, CancellationToken ct) => ReadTopAsync(null, list, ct);

    /// <summary>Appends the first <see cref="ListLength"/> entries of <paramref name="board"/> (null: the main board) in
    /// its order to <paramref name="list"/>, then oldest first.</summary>
    public async Task ReadTopAsync(BoardOptions? board, PipeText list, CancellationToken ct)
    {
        string sql = board is null ? TopSql : board.Order == BoardOrder.LowestFirst ? BoardTopLowSql : BoardTopHighSql;
        if (_sqlite is not null)
        {
            ReadTopSqlite(board?.Name, sql, list);
            return;
        }
        await using DbConnection connection = await OpenAsync(ct);
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = _timeoutSeconds;
        if (board is not null) AddParameter(command, "@board", DbType.String, board.Name);
        await using DbDataReader reader = await command.ExecuteReaderAsync(CommandBehavior.SequentialAccess, ct);
        while (await reader.ReadAsync(ct))
        {
            list.AppendLine(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2));
        }
    }

    private void ReadTopSqlite(string? board, string sql, PipeText list)
    {
        ConcurrentBag<SqliteListReader> kept = _listReaders.GetOrAdd(board ?? "", static _ => new ConcurrentBag<SqliteListReader>());
        SqliteListReader reader = kept.TryTake(out SqliteListReader? ready)
            ? ready
            : SqliteListReader.Open(_sqlite!, _sqliteSetup, sql, board);
        bool healthy = false;
        try
        {
            reader.ReadInto(list);
            healthy = true;
        }
        finally
        {
            if (healthy && !_disposed && kept.Count < MaxKeptReaders)
            {
                kept.Add(reader);
                // A reader put back while the store was closing would stay open.
                if (_disposed && kept.TryTake(out SqliteListReader? late)) late.Dispose();
            }
            else
            {
                reader.Dispose();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _disposed = true;
        foreach (ConcurrentBag<SqliteListReader> kept in _listReaders.Values)
            while (kept.TryTake(out SqliteListReader? reader)) reader.Dispose();
        if (_postgres is not null) await _postgres.DisposeAsync();
        if (_sqlite is not null)
        {
            // Closes the pooled handles so the file can be moved or deleted once the service has stopped.
            using var connection = new SqliteConnection(_sqlite);
            SqliteConnection.ClearPool(connection);
        }
    }

    private async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(ct);

        var connection = new SqliteConnection(_sqlite);
        try
        {
            connection.Open();
            using SqliteCommand setup = connection.CreateCommand();
            setup.CommandText = _sqliteSetup;
            setup.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void AddParameter(DbCommand command, string name, DbType type, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
