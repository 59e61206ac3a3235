/*
 * Opens PostgreSQL connections for the SQL store base class and creates the table on the first
 * successful open. The constructor parses the connection string once for connecting and passes it
 * through MaskPassword for Description, which ends up in log lines. Each Open returns a new
 * connection that the caller must dispose.
 */
using System.Data.Common;
using Npgsql;

namespace Merla.Platform.Storage;

/// <summary>A shared leaderboard on a PostgreSQL server.</summary>
public sealed class PostgresLeaderboardStore : SqlLeaderboardStore
{
    public const string EnvironmentVariable = "MERLA_LEADERBOARD";

    private readonly string _connectionString;
    /// <summary>
    /// Set only after the create statement succeeds, so a failed attempt is repeated at the next
    /// Open; volatile because stores are called from background threads.
    /// </summary>
    private volatile bool _tableReady;

    public PostgresLeaderboardStore(string connectionString, Func<DateTime>? utcNow = null, string table = LeaderboardSql.DefaultTable)
        : base(table, utcNow)
    {
        // Parsing here turns a malformed string into a clear error before any connection is tried.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        _connectionString = builder.ConnectionString;
        Description = $"PostgreSQL {MaskPassword(connectionString)}";
    }

    public override string Description { get; }

    /// <summary>The connection string with its password replaced by asterisks, for log lines.</summary>
    public static string MaskPassword(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // A string without a password stays without one, so asterisks appear only where a password
        // was set.
        if (!string.IsNullOrEmpty(builder.Password)) builder.Password = "****";
        return builder.ConnectionString;
    }

    protected override DbConnection Open()
    {
        var connection = new NpgsqlConnection(_connectionString);
        try
        {
            connection.Open();
            if (!_tableReady)
            {
                using var create = connection.CreateCommand();
                create.CommandText = $"CREATE TABLE IF NOT EXISTS {Table} (id BIGSERIAL PRIMARY KEY, user_id TEXT NOT NULL, username TEXT NOT NULL, score BIGINT NOT NULL, \"timestamp\" BIGINT NOT NULL, data TEXT)";
                create.ExecuteNonQuery();
                _tableReady = true;
            }
            return connection;
        }
        catch
        {
            // On failure the caller never receives the connection, so it is released here before
            // the same exception travels on.
            connection.Dispose();
            throw;
        }
    }
}
