using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Arcade.Leaderboard;

/// <summary>A read-only SQLite connection with the list query prepared once. The list is the busiest
/// request; going through the native statement copies each name's UTF-8 bytes straight into the answer,
/// where the ADO.NET reader would prepare the query again and build a string per name.</summary>
internal sealed class SqliteListReader : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly sqlite3_stmt _statement;

    private SqliteListReader(SqliteConnection connection, sqlite3_stmt statement)
    {
        _connection = connection;
        _statement = statement;
    }

    /// <summary>Opens a reader for <paramref name="listSql"/>; <paramref name="board"/>, when given, is bound to its
    /// <c>@board</c> parameter once (a reset keeps the binding).</summary>
    public static SqliteListReader Open(string connectionString, string setupSql, string listSql, string? board = null)
    {
        // Not pooled: the prepared statement lives exactly as long as this connection.
        var builder = new SqliteConnectionStringBuilder(connectionString) { Pooling = false, Mode = SqliteOpenMode.ReadOnly };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            using (SqliteCommand setup = connection.CreateCommand())
            {
                setup.CommandText = setupSql;
                setup.ExecuteNonQuery();
            }
            sqlite3 db = connection.Handle!;
            int rc = raw.sqlite3_prepare_v2(db, listSql, out sqlite3_stmt statement);
            SqliteException.ThrowExceptionForRC(rc, db);
            if (board is not null)
            {
                rc = raw.sqlite3_bind_text(statement, raw.sqlite3_bind_parameter_index(statement, "@board"), board);
                if (rc != raw.SQLITE_OK)
                {
                    statement.Dispose();
                    SqliteException.ThrowExceptionForRC(rc, db);
                }
            }
            return new SqliteListReader(connection, statement);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Runs the query and appends each row (name, score, time) to <paramref name="list"/>.</summary>
    public void ReadInto(PipeText list)
    {
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(_statement)) == raw.SQLITE_ROW)
            {
                list.AppendLine(raw.sqlite3_column_blob(_statement, 0), raw.sqlite3_column_int64(_statement, 1), raw.sqlite3_column_int64(_statement, 2));
            }
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        }
        finally
        {
            // Ends the read transaction, so a long-kept reader never holds back checkpoints.
            raw.sqlite3_reset(_statement);
        }
    }

    public void Dispose()
    {
        _statement.Dispose();
        _connection.Dispose();
    }
}
