using Npgsql;

namespace Merla.Platform.Storage;

/// <summary>A shared leaderboard on a PostgreSQL server.</summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    public const string EnvironmentVariable = "MERLA_LEADERBOARD";

    private readonly string _connectionString;
    private readonly string _table;
    private readonly Func<DateTime> _utcNow;
    private volatile bool _tableReady;

    public PostgresLeaderboardStore(string connectionString, Func<DateTime>? utcNow = null, string table = LeaderboardSql.DefaultTable)
    {
        // Parsing here turns a malformed string into a clear error before any connection is tried.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        _connectionString = builder.ConnectionString;
        _table = LeaderboardSql.CheckTableName(table);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Description = $"PostgreSQL {MaskPassword(connectionString)}";
    }

    public string Description { get; }

    /// <summary>The connection string with its password replaced by asterisks, for log lines.</summary>
    public static string MaskPassword(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!string.IsNullOrEmpty(builder.Password)) builder.Password = "****";
        return builder.ConnectionString;
    }

    public void AddScore(string userId, string userName, long score, long timestamp, string? data)
    {
        LeaderboardSql.CheckNames(userId, userName);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = LeaderboardSql.Insert(_table);
        LeaderboardSql.AddInsertParameters(command, userId, userName, score, LeaderboardTimestamp.Resolve(timestamp, _utcNow()), data);
        command.ExecuteNonQuery();
    }

    public IReadOnlyList<LeaderboardRow> TopScores(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = LeaderboardSql.Top(_table);
        LeaderboardSql.Add(command, "@count", count);
        using var reader = command.ExecuteReader();
        return LeaderboardSql.ReadRows(reader);
    }

    private NpgsqlConnection Open()
    {
        var connection = new NpgsqlConnection(_connectionString);
        try
        {
            connection.Open();
            if (!_tableReady)
            {
                using var create = connection.CreateCommand();
                create.CommandText = $"CREATE TABLE IF NOT EXISTS {_table} (id BIGSERIAL PRIMARY KEY, user_id TEXT NOT NULL, username TEXT NOT NULL, score BIGINT NOT NULL, \"timestamp\" BIGINT NOT NULL, data TEXT)";
                create.ExecuteNonQuery();
                _tableReady = true;
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
